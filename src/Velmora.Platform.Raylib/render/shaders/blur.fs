// Bloom's blur, one direction per pass, five taps over linear filtering (nine texels).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 direction;
out vec4 finalColor;
void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
    c += texture(texture0, fragTexCoord + direction * 1.385).rgb * 0.316;
    c += texture(texture0, fragTexCoord - direction * 1.385).rgb * 0.316;
    c += texture(texture0, fragTexCoord + direction * 3.231).rgb * 0.07;
    c += texture(texture0, fragTexCoord - direction * 3.231).rgb * 0.07;
    finalColor = vec4(c, 1.0);
}
