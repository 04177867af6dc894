// A quad over the whole view at the far plane: drawn after the opaque meshes, it only
// shades the pixels nothing covers.
in vec3 vertexPosition;
void main()
{
    gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
}
