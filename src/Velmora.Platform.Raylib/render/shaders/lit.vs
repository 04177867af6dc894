// Medium and high: what is the same over a flat face (its sky light, how much it faces the
// sun, its fog) is worked out here per vertex; the fragment shader adds what lands inside a
// face: lamp pools, grain and highlights.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 ambientColor;
uniform vec3 groundColor;
uniform vec3 viewPosition;
uniform vec2 fogRange;
out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out vec3 fragSky;
out float fragFacing;
out float fragFog;
void main()
{
    fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
    float len = length(n);
    n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
    vec3 toEye = viewPosition - fragWorld;
    // Faces are drawn from both sides: light the side the eye sees.
    if (dot(n, toEye) < 0.0)
    {
        n = -n;
    }
    fragNormal = n;
    fragFacing = max(dot(n, -lightDirection), 0.0);
    fragSky = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
    float f = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    fragFog = f * f * (3.0 - 2.0 * f);
    fragColor = vertexColor * colDiffuse;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
