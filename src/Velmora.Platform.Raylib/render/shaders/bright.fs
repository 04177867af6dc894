// Bloom's first step at a quarter of the size: the glowing pixels, which the opaque pass
// marked in alpha, averaged over a 4×4 block of the full-size picture.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
void main()
{
    vec3 sum = vec3(0.0);
    for (int y = 0; y < 2; y++)
    {
        for (int x = 0; x < 2; x++)
        {
            vec4 c = texture(texture0, fragTexCoord + (vec2(x, y) - 0.5) * texel * 2.0);
            float glow = clamp((1.0 - c.a) * 1.34, 0.0, 1.0);
            sum += c.rgb * glow;
        }
    }
    finalColor = vec4(sum * 0.25, 1.0);
}
