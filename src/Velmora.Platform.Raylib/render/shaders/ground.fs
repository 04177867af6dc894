// Two reads a pixel: the grain (red fine, green patches, blue broad) and the baked light
// (rgb half the light, alpha 1 where it was baked). Each surface's look is a set of weights,
// not a branch, so every ground surface runs the same few instructions.
in vec4 fragColor;
in vec3 fragLight;
in vec2 fragGrain;
in vec2 fragBaked;
in float fragFog;
uniform sampler2D texture0;   // surface grain
uniform sampler2D texture1;   // baked light
uniform vec4 fogColor;
uniform vec3 tintLow;         // the surface's colour where its patches are low ...
uniform vec3 tintHigh;        // ... and where they are high
uniform vec3 patchWeights;    // how the grain's channels make the patches
uniform vec2 patchEdges;      // where the patches turn from low to high
uniform vec2 fineGrain;       // fine speckle: base + amount
out vec4 finalColor;
void main()
{
    vec3 g = texture(texture0, fragGrain).rgb;
    vec3 base = fragColor.rgb * mix(tintLow, tintHigh, smoothstep(patchEdges.x, patchEdges.y, dot(g, patchWeights)));
    base *= fineGrain.x + fineGrain.y * g.r;
    vec4 baked = texture(texture1, fragBaked);
    vec3 light = mix(fragLight, baked.rgb * 2.0, baked.a);
    finalColor = vec4(mix(base * light, fogColor.rgb, fragFog), 1.0);
}
