namespace PropHide.Desktop;

/// <summary>The lit shader: a soft sun (wrapped diffuse), a sky/ground ambient and a faint rim.</summary>
internal static class ShaderSource
{
    // The light is worked out per corner and blended across each face: the shapes are low-poly
    // with one normal per face, so it looks the same as per pixel, and a software-GL window
    // (fill-bound) draws a frame markedly faster.
    private const string LightFunctions = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform float ambient;
uniform vec3 viewPos;
out vec3 fragLight;
out float fragRim;
void light(vec3 position, vec3 normal) {
    vec3 n = normalize(normal);
    vec3 v = normalize(viewPos - position);
    float ndl = dot(n, -normalize(lightDir));
    // Wrapped diffuse keeps the terminator soft, the way toy-like casual games look.
    float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
    float sky = n.y * 0.5 + 0.5;
    vec3 amb = mix(vec3(0.78, 0.76, 0.86), vec3(1.0, 1.0, 1.04), sky) * ambient;
    fragLight = amb + lightColor * (1.0 - ambient) * diffuse;
    fragRim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10;
}";

    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec4 fragColor;" + LightFunctions + @"
void main() {
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    light(position, vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>The batched form: positions and normals arrive in world space, the flat switch in the texture coordinate.</summary>
    public const string BatchVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
out float fragFlat;" + LightFunctions + @"
void main() {
    light(vertexPosition, vertexNormal);
    fragColor = vertexColor;
    fragFlat = vertexTexCoord.x;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    public const string BatchFragment = @"#version 330
in vec4 fragColor;
in float fragFlat;
in vec3 fragLight;
in float fragRim;
out vec4 finalColor;
void main() {
    vec3 base = fragColor.rgb;
    vec3 lit = base * fragLight + fragRim;
    finalColor = vec4(mix(lit, base, step(0.5, fragFlat)), fragColor.a);
}";

    public const string LitFragment = @"#version 330
in vec4 fragColor;
in vec3 fragLight;
in float fragRim;
uniform vec4 colDiffuse;
uniform float flatMode;
out vec4 finalColor;
void main() {
    vec3 base = colDiffuse.rgb * fragColor.rgb;
    vec3 lit = base * fragLight + fragRim;
    finalColor = vec4(mix(lit, base, flatMode), colDiffuse.a * fragColor.a);
}";
}
