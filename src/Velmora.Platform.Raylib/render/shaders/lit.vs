// Medium and high: the surface is lit per pixel, so lamp pools, shadows and grain land
// inside a face, while the face's own normal keeps the facets.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    fragColor = vertexColor * colDiffuse;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
