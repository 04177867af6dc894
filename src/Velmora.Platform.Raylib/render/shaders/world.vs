// Medium and high, for everything but the baked ground: the light is worked out per vertex
// (sun, sky and ground ambient, lamps and headlights, the sun's highlight), so a pixel costs
// one blend with the fog, as on low. Low-poly faces light the same per vertex as per pixel.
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
uniform vec3 emissive;
uniform float gloss;
#if MAX_LIGHTS > 0
uniform int lightCount;
uniform vec4 lightPosition[MAX_LIGHTS];  // xyz, range
uniform vec4 lightTint[MAX_LIGHTS];      // rgb times intensity, cos of the cone's half angle (-2: all round)
uniform vec3 lightAim[MAX_LIGHTS];
#endif
out vec4 fragColor;
out float fragFog;
void main()
{
    vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = vec3(matNormal * vec4(vertexNormal, 0.0));
    float len = length(n);
    n = len > 0.0001 ? n / len : vec3(0.0, 1.0, 0.0);
    vec3 toEye = viewPosition - world;
    // Faces are drawn from both sides: light the side the eye sees.
    if (dot(n, toEye) < 0.0)
    {
        n = -n;
    }
    float facing = max(dot(n, -lightDirection), 0.0);
    vec3 light = mix(groundColor, ambientColor, n.y * 0.5 + 0.5) + lightColor * facing;
#if MAX_LIGHTS > 0
    // Vertex shading runs on the drawing thread: a view without lamps uses the variant without the loop.
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= lightCount)
        {
            break;
        }
        vec3 l = lightPosition[i].xyz - world;
        float d = length(l);
        l /= max(d, 0.0001);
        float reach = clamp(1.0 - d / lightPosition[i].w, 0.0, 1.0);
        float cone = lightTint[i].w < -1.0 ? 1.0 : smoothstep(lightTint[i].w, mix(lightTint[i].w, 1.0, 0.35), dot(-l, lightAim[i]));
        light += lightTint[i].rgb * (reach * reach * cone * (0.35 + 0.65 * max(dot(n, l), 0.0)));
    }
#endif
    vec4 base = vertexColor * colDiffuse;
    vec3 rgb = base.rgb * light;
    if (gloss > 0.0)
    {
        vec3 h = normalize(normalize(toEye) - lightDirection);
        rgb += lightColor * (pow(max(dot(n, h), 0.0), mix(6.0, 48.0, gloss)) * gloss * facing);
    }
    rgb += emissive;
    float f = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    fragFog = f * f * (3.0 - 2.0 * f) * fogColor.a;
    // Alpha carries the glow on opaque surfaces (1 - glow), read back by the bloom pass.
    float glow = clamp(max(max(emissive.r, emissive.g), emissive.b), 0.0, 1.0) * (1.0 - fragFog);
    fragColor = vec4(rgb, base.a < 1.0 ? base.a : 1.0 - glow * 0.75);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
