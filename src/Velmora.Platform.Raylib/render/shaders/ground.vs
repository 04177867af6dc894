// Medium and high, the ground that never moves (road, kerbs, grass, sand, snow): its sun,
// shadows and lamp pools were drawn once into the baked light texture when the track was
// first shown; here only its coordinates in that texture and in the grain are worked out.
// Past the texture's edge the sun and sky are worked out per vertex instead.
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
uniform vec3 groundColor;
uniform vec3 viewPosition;
uniform vec2 fogRange;
uniform vec4 fogColor;
uniform mat4 bakeMatrix;
out vec4 fragColor;
out vec3 fragLight;
out vec2 fragGrain;
out vec2 fragBaked;
out float fragFog;
void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
    float len = length(n);
    n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
    if (n.y < 0.0)
    {
        n = -n;
    }
    fragLight = mix(groundColor, ambientColor, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDirection), 0.0);
    fragGrain = world.xz * 0.3;
    // The bake's projection is orthographic: its coordinates interpolate exactly.
    fragBaked = (bakeMatrix * vec4(world, 1.0)).xy * 0.5 + 0.5;
    float f = clamp((length(viewPosition - world) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    fragFog = f * f * (3.0 - 2.0 * f) * fogColor.a;
    fragColor = vertexColor * colDiffuse;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
