// One lamp's pool added to the baked ground light (blended one-to-one; alpha stays).
in vec3 fragWorld;
in vec3 fragNormal;
uniform vec4 lampPosition;    // xyz, range
uniform vec4 lampTint;        // rgb times intensity, cos of the cone's half angle (-2: all round)
uniform vec3 lampAim;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    if (n.y < 0.0)
    {
        n = -n;
    }
    vec3 l = lampPosition.xyz - fragWorld;
    float d = length(l);
    l /= max(d, 0.0001);
    float reach = clamp(1.0 - d / lampPosition.w, 0.0, 1.0);
    float cone = lampTint.w < -1.0 ? 1.0 : smoothstep(lampTint.w, mix(lampTint.w, 1.0, 0.35), dot(-l, lampAim));
    vec3 add = lampTint.rgb * (reach * reach * cone * (0.35 + 0.65 * max(dot(n, l), 0.0)));
    finalColor = vec4(add * 0.5, 0.0);
}
