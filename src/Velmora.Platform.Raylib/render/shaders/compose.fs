// The post pass: the picture with its edges smoothed (a light FXAA) and the bloom added.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // the scene
uniform sampler2D texture1;   // bloom
uniform vec2 texel;
uniform float smoothing;
uniform float bloom;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 uv = fragTexCoord;
    vec3 c = texture(texture0, uv).rgb;
    if (smoothing > 0.0)
    {
        vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
        vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
        vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
        vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
        float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(c);
        float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
        float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
        // Flat areas (most of the picture) keep their pixel: only edges take the four taps along them.
        if (hi - lo > max(0.0312, hi * 0.125))
        {
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * 0.1667).rgb + texture(texture0, uv + dir * 0.1667).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            c = (lb < lo || lb > hi) ? a : b;
        }
    }
    if (bloom > 0.0)
    {
        c += texture(texture1, uv).rgb * bloom;
    }
    finalColor = vec4(c, 1.0);
}
