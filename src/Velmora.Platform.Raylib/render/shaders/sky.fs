// The sky dome: gradient from the horizon up, a sun disc with its glow, clouds on a high
// plane drifting with time, stars at night, and haze at the horizon in the fog's colour.
uniform sampler2D texture0;   // the surface grain texture doubles as cloud noise
in vec3 fragRay;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 hazeColor;
uniform vec3 sunDirection;     // towards the sun
uniform vec3 sunColor;
uniform float sunSize;         // cos of the disc's radius
uniform float clouds;
uniform vec3 cloudColor;
uniform float stars;
uniform float time;
out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

void main()
{
    vec3 ray = normalize(fragRay);
    float up = ray.y;
    float h = clamp(up, 0.0, 1.0);
    vec3 rgb = mix(skyHorizon, skyTop, sqrt(h));

    float toSun = dot(ray, sunDirection);
    // Powers 12 and 160 by squaring: a few multiplies instead of two exp/log pairs a pixel.
    float s2 = max(toSun, 0.0);
    s2 *= s2;
    float s4 = s2 * s2;
    float s8 = s4 * s4;
    float s32 = s8 * s8;
    s32 *= s32;
    float s128 = s32 * s32;
    s128 *= s128;
    float glowAmount = s8 * s4 * 0.35 + s128 * s32 * 0.6;
    rgb += sunColor * glowAmount;

    if (stars > 0.0 && up > 0.0)
    {
        vec3 cell = floor(ray * 220.0);
        float s = hash(cell);
        float twinkle = step(0.9965, s) * (0.5 + 0.5 * hash(cell + 7.0));
        rgb += vec3(twinkle * stars * smoothstep(0.02, 0.25, up));
    }

    float disc = smoothstep(sunSize - 0.00025, sunSize + 0.00025, toSun);
    rgb = mix(rgb, sunColor * 1.1 + 0.2, disc * smoothstep(-0.02, 0.03, up));

    if (clouds > 0.0 && up > 0.015)
    {
        vec2 plane = ray.xz / (up + 0.06) * 0.05 + vec2(time * 0.002, time * 0.0007);
        // One read: broad blotches for the cloud banks, the finer patches for their edges.
        vec2 cloud = texture(texture0, plane).bg;
        float n = cloud.x * 0.65 + cloud.y * 0.35;
        float lo = 0.75 - clouds * 0.6;
        float cover = smoothstep(lo, lo + 0.18, n) * smoothstep(0.015, 0.2, up);
        vec3 lit = cloudColor * (0.78 + 0.3 * max(toSun, 0.0));
        rgb = mix(rgb, lit, cover * 0.85);
    }

    // Below the horizon and just above it the air thickens into the ground's haze.
    float haze = 1.0 - smoothstep(-0.02, 0.12, up);
    rgb = mix(rgb, hazeColor, haze);
    finalColor = vec4(rgb, 1.0);
}
