// Sun, a sky/ground ambient, up to MAX_LIGHTS lamps and headlights,
// generated surface grain, a gloss highlight, emissive light and fog.
// Alpha carries the glow: 1 - glow on opaque surfaces, read back by the bloom pass.
in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in vec3 fragSky;
in float fragFacing;
in float fragFog;
uniform sampler2D texture0;   // surface grain: r fine, g patches, b broad
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 viewPosition;
uniform vec4 fogColor;
uniform vec3 emissive;
uniform float gloss;
uniform int pattern;
uniform int lightCount;
uniform vec4 lightPosition[MAX_LIGHTS];  // xyz, range
uniform vec4 lightTint[MAX_LIGHTS];      // rgb times intensity, cos of the cone's half angle (-2: all round)
uniform vec3 lightAim[MAX_LIGHTS];
out vec4 finalColor;

vec3 surface(vec3 base, vec3 world, out float coldness)
{
    coldness = 0.0;
    if (pattern == 0)
    {
        return base;
    }
    // One fetch: red is fine grain at this scale, green and blue vary over metres.
    vec3 g = texture(texture0, world.xz * 0.3).rgb;
    if (pattern == 1)   // asphalt: fine grain, darker worn patches
    {
        return base * (0.9 + 0.2 * g.r) * mix(0.92, 1.05, g.b);
    }
    if (pattern == 2)   // grass: patches of lighter, yellower and darker green
    {
        vec3 dry = base * vec3(1.16, 1.1, 0.8);
        vec3 lush = base * vec3(0.8, 0.93, 0.8);
        return mix(lush, dry, smoothstep(0.3, 0.72, g.b * 0.7 + g.g * 0.3)) * (0.93 + 0.14 * g.r);
    }
    if (pattern == 3)   // sand: ripples across the wind and speckle
    {
        float ripple = sin(world.x * 1.7 + world.z * 0.6 + g.g * 6.0) * 0.5 + 0.5;
        return base * (0.9 + 0.07 * ripple + 0.1 * g.r) * mix(0.95, 1.04, g.b);
    }
    if (pattern == 4)   // snow: soft drifts, cold in the shade
    {
        coldness = 1.0;
        return base * (0.94 + 0.06 * g.b + 0.03 * g.r);
    }
    return base * (0.95 + 0.08 * g.r);   // paint
}

void main()
{
    float coldness;
    vec3 base = surface(fragColor.rgb, fragWorld, coldness);
    float facing = fragFacing;
    // What moves takes no sun shadow of its own here: the ground's was baked, cars cast theirs as patches.
    float shade = 1.0;
    vec3 sky = fragSky;
    // Snow in the shade takes the sky's blue.
    sky = mix(sky, sky * vec3(0.82, 0.92, 1.18), coldness * (1.0 - facing * shade));
    vec3 light = sky + lightColor * (facing * shade);

    vec3 n = fragNormal;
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
        vec3 v = normalize(viewPosition - fragWorld);
        vec3 h = normalize(v - lightDirection);
        float power = mix(8.0, 96.0, gloss);
        rgb += lightColor * (pow(max(dot(n, h), 0.0), power) * gloss * shade * facing);
    }
    rgb += emissive;
    float fog = fragFog * fogColor.a;
    rgb = mix(rgb, fogColor.rgb, fog);
    float glow = clamp(max(max(emissive.r, emissive.g), emissive.b), 0.0, 1.0) * (1.0 - fog);
    finalColor = vec4(rgb, fragColor.a < 1.0 ? fragColor.a : 1.0 - glow * 0.75);
}
