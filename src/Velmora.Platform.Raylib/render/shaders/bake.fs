// The sun and sky on the ground, with the soft shadow of everything that stands still, worked
// out once. Stored at half strength so lamp pools added later can go above 1.
in vec3 fragWorld;
in vec3 fragNormal;
#ifdef COMPARE_SAMPLER
uniform sampler2DShadow texture1;
#else
uniform sampler2D texture1;
#endif
uniform mat4 shadowMatrix;
uniform float shadowTexel;
uniform float shadowStrength;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 groundColor;
uniform float coldShade;      // snow: the shade takes the sky's blue
out vec4 finalColor;

float lit(vec3 uvz, float bias)
{
#ifdef COMPARE_SAMPLER
    return texture(texture1, vec3(uvz.xy, uvz.z - bias));
#else
    return uvz.z - bias > texture(texture1, uvz.xy).r ? 0.0 : 1.0;
#endif
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (n.y < 0.0)
    {
        n = -n;
    }
    float facing = max(dot(n, -lightDirection), 0.0);
    vec3 uvz = (shadowMatrix * vec4(fragWorld, 1.0)).xyz * 0.5 + 0.5;
    float sun = 1.0;
    if (facing > 0.0 && uvz.z < 1.0 && all(greaterThan(uvz.xy, vec2(0.0))) && all(lessThan(uvz.xy, vec2(1.0))))
    {
        // A ring of taps round the middle one: an edge about two texels soft.
        float bias = shadowTexel * (1.5 + 2.5 * (1.0 - facing));
        const vec2 ring[8] = vec2[](vec2(-1.2, -0.4), vec2(0.4, -1.2), vec2(1.2, 0.4), vec2(-0.4, 1.2),
                                    vec2(-0.6, -0.6), vec2(0.6, -0.6), vec2(0.6, 0.6), vec2(-0.6, 0.6));
        float sum = lit(uvz, bias);
        for (int i = 0; i < 8; i++)
        {
            sum += lit(uvz + vec3(ring[i] * shadowTexel, 0.0), bias);
        }
        sun = mix(1.0 - shadowStrength, 1.0, sum / 9.0);
    }
    vec3 sky = mix(groundColor, ambientColor, n.y * 0.5 + 0.5);
    sky = mix(sky, sky * vec3(0.82, 0.92, 1.18), coldShade * (1.0 - facing * sun));
    finalColor = vec4((sky + lightColor * (facing * sun)) * 0.5, 1.0);
}
