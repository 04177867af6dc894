// A quad over the whole view at the far plane: drawn after the opaque meshes, it only
// shades the pixels nothing covers.
in vec3 vertexPosition;
uniform mat4 inverseViewProjection;
out vec3 fragRay;
void main()
{
    // The view ray through this corner; rays interpolate well enough before normalising.
    vec4 far = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
    vec4 near = inverseViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
    fragRay = far.xyz / far.w - near.xyz / near.w;
    gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
}
