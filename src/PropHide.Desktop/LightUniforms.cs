/*
 * Gathers the scene's sun into a Light value and sends it, with the eye position, to one lit
 * shader.
 */
using System.Numerics;
using Raylib_cs;
using PropHide.Engine;
using static PropHide.Desktop.RaylibConv;

namespace PropHide.Desktop;

/// <summary>The sun as the lit shaders take it: direction, colour and ambient share.</summary>
internal readonly record struct Light(Vector3 direction, Vector3 color, float ambient)
{
    public static Light Of(Scene scene)
    {
        var sun = scene.FindObjectOfType<DirectionalLight>();
        // A scene without a sun still gets light: white, slanting downwards, with 0.45 ambient.
        if (sun == null) return new Light(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), Vector3.One, 0.45f);
        var col = sun.color * sun.intensity;
        // Intensity is already multiplied into the colour, so the shader gets no separate value
        // for it; only ambient is clamped to 0..1.
        return new Light(sun.transform.forward, new Vector3(col.r, col.g, col.b), Math.Clamp(sun.ambient, 0f, 1f));
    }
}

/// <summary>A lit shader's light uniforms, looked up once and sent each view.</summary>
internal sealed class LightUniforms(Shader shader)
{
    private readonly int _dir = Raylib.GetShaderLocation(shader, "lightDir");
    private readonly int _color = Raylib.GetShaderLocation(shader, "lightColor");
    private readonly int _ambient = Raylib.GetShaderLocation(shader, "ambient");
    private readonly int _viewPos = Raylib.GetShaderLocation(shader, "viewPos");

    public void Set(in Light light, Vector3 eye)
    {
        // Normalised here because Of passes on the sun's forward vector as it is. Direction and
        // eye both go through M, so the shader gets them in the same frame.
        Raylib.SetShaderValue(shader, _dir, M(Vector3.Normalize(light.direction)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _color, light.color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, light.ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _viewPos, M(eye), ShaderUniformDataType.Vec3);
    }
}
