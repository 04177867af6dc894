// Sun with a shadow map, a sky/ground ambient, up to MAX_LIGHTS lamps and headlights,
// generated surface grain, a gloss highlight, emissive light and fog.
// Alpha carries the glow: 1 - glow on opaque surfaces, read back by the bloom pass.
in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
uniform sampler2D texture0;   // surface grain: r fine, g patches, b broad
uniform sampler2D texture1;   // sun depth from the shadow pass
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 groundColor;
uniform vec3 viewPosition;
uniform vec4 fogColor;
uniform vec2 fogRange;
uniform vec3 emissive;
uniform float gloss;
uniform int pattern;
uniform mat4 shadowMatrix;
uniform float shadowStrength;
uniform float shadowTexel;
uniform int lightCount;
uniform vec4 lightPosition[MAX_LIGHTS];  // xyz, range
uniform vec4 lightTint[MAX_LIGHTS];      // rgb times intensity, cos of the cone's half angle (-2: all round)
uniform vec3 lightAim[MAX_LIGHTS];
out vec4 finalColor;

float sunShadow(vec3 world, float facing)
{
    if (shadowStrength <= 0.0)
    {
        return 1.0;
    }
    vec4 p = shadowMatrix * vec4(world, 1.0);
    vec3 uvz = p.xyz / p.w * 0.5 + 0.5;
    if (uvz.x <= 0.0 || uvz.x >= 1.0 || uvz.y <= 0.0 || uvz.y >= 1.0 || uvz.z >= 1.0)
    {
        return 1.0;
    }
    float bias = shadowTexel * (1.5 + 2.5 * (1.0 - facing));
    float lit = 0.0;
#ifdef SOFT_SHADOWS
    const int taps = 8;
    vec2 ring[8] = vec2[](vec2(-1.5, -0.5), vec2(0.5, -1.5), vec2(1.5, 0.5), vec2(-0.5, 1.5),
                          vec2(-0.6, -0.6), vec2(0.6, -0.6), vec2(0.6, 0.6), vec2(-0.6, 0.6));
#else
    const int taps = 4;
    vec2 ring[4] = vec2[](vec2(-0.75, -0.25), vec2(0.25, -0.75), vec2(0.75, 0.25), vec2(-0.25, 0.75));
#endif
    for (int i = 0; i < taps; i++)
    {
        float d = texture(texture1, uvz.xy + ring[i] * shadowTexel).r;
        lit += uvz.z - bias > d ? 0.0 : 1.0;
    }
    lit /= float(taps);
    // Fade out towards the map's edge so its end is never seen as a line.
    vec2 edge = min(uvz.xy, 1.0 - uvz.xy);
    float fade = clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0);
    return mix(1.0, mix(1.0 - shadowStrength, 1.0, lit), fade);
}

vec3 surface(vec3 base, vec3 world, vec3 n, out float coldness)
{
    coldness = 0.0;
    if (pattern == 0)
    {
        return base;
    }
    vec3 g = texture(texture0, world.xz * 0.35).rgb;
    vec3 broad = texture(texture0, world.xz * 0.021).rgb;
    if (pattern == 1)   // asphalt: fine grain, darker worn patches
    {
        float grain = 0.88 + 0.24 * g.r;
        float wear = mix(0.9, 1.06, broad.g);
        return base * grain * wear;
    }
    if (pattern == 2)   // grass: patches of lighter, yellower and darker green
    {
        float patch = broad.b * 0.7 + g.g * 0.3;
        vec3 dry = base * vec3(1.18, 1.12, 0.78);
        vec3 lush = base * vec3(0.78, 0.92, 0.8);
        return mix(lush, dry, smoothstep(0.3, 0.75, patch)) * (0.92 + 0.16 * g.r);
    }
    if (pattern == 3)   // sand: ripples across the wind and speckle
    {
        float ripple = sin(world.x * 1.7 + world.z * 0.6 + broad.g * 9.0) * 0.5 + 0.5;
        return base * (0.9 + 0.08 * ripple + 0.1 * g.r) * mix(0.94, 1.05, broad.b);
    }
    if (pattern == 4)   // snow: soft drifts, cold in the shade
    {
        coldness = 1.0;
        return base * (0.93 + 0.07 * broad.g + 0.04 * g.r);
    }
    return base * (0.94 + 0.1 * g.r);   // paint
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toEye = viewPosition - fragWorld;
    float eyeDistance = length(toEye);
    vec3 v = toEye / max(eyeDistance, 0.0001);
    // Faces are drawn from both sides: light the side the eye sees.
    if (dot(n, v) < 0.0)
    {
        n = -n;
    }
    float coldness;
    vec3 base = surface(fragColor.rgb, fragWorld, n, coldness);

    vec3 sun = -lightDirection;
    float facing = max(dot(n, sun), 0.0);
    float shade = sunShadow(fragWorld, facing);
    vec3 sky = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
    // Snow in the shade takes the sky's blue.
    sky = mix(sky, sky * vec3(0.82, 0.92, 1.18), coldness * (1.0 - facing * shade));
    vec3 light = sky + lightColor * facing * shade;

    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= lightCount)
        {
            break;
        }
        vec3 l = lightPosition[i].xyz - fragWorld;
        float d = length(l);
        l /= max(d, 0.0001);
        float reach = clamp(1.0 - d / lightPosition[i].w, 0.0, 1.0);
        float cone = lightTint[i].w < -1.0 ? 1.0 : smoothstep(lightTint[i].w, mix(lightTint[i].w, 1.0, 0.35), dot(-l, lightAim[i]));
        // Half-wrapped, so a pool lights the road it lands on evenly.
        light += lightTint[i].rgb * (reach * reach * cone * (0.35 + 0.65 * max(dot(n, l), 0.0)));
    }

    vec3 rgb = base * light;
    if (gloss > 0.0)
    {
        vec3 h = normalize(sun + v);
        float power = mix(8.0, 96.0, gloss);
        rgb += lightColor * (pow(max(dot(n, h), 0.0), power) * gloss * shade * facing);
    }
    rgb += emissive;
    float fog = clamp((eyeDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
    // Haze first reaches the ground in the distance: a gentle curve, full at the far end.
    rgb = mix(rgb, fogColor.rgb, fog * fog * (3.0 - 2.0 * fog));
    float glow = clamp(max(max(emissive.r, emissive.g), emissive.b), 0.0, 1.0) * (1.0 - fog);
    finalColor = vec4(rgb, fragColor.a < 1.0 ? fragColor.a : 1.0 - glow * 0.75);
}
