in vec4 fragColor;
in float fragFog;
uniform vec4 fogColor;
out vec4 finalColor;
void main()
{
    finalColor = vec4(mix(fragColor.rgb, fogColor.rgb, fragFog), fragColor.a);
}
