// The low level's mesh shader: vertex colours times the tint, lit per vertex by one sun
// (ambient plus Lambert) and faded into distance fog. Flat-shaded low-poly meshes look the
// same lit per vertex as per pixel, and the software rasteriser does one blend per pixel.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform vec2 fogRange;
out vec4 fragColor;
out float fragFog;
void main()
{
    vec4 base = vertexColor * colDiffuse;
    vec3 rgb = base.rgb;
#ifdef LIT
    vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
    float len = length(n);
    n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
    rgb *= ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
#endif
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    fragFog = clamp((length(world - viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    fragColor = vec4(rgb, base.a);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
