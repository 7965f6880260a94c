using Raylib_cs;

namespace PropHide.Desktop;

/// <summary>
/// Softens the stair-steps on the edges of the 3D scene after it is drawn (a light FXAA-like
/// pass). Multisampling does the same job but costs more than the whole scene under software GL;
/// this costs one full-screen pass. The UI is drawn afterwards, so text stays crisp.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main() {
    vec3 m = texture(texture0, fragTexCoord).rgb;
    float lm = luma(m);
    float ln = luma(texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb);
    float ls = luma(texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb);
    float le = luma(texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb);
    float lw = luma(texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb);
    float lo = min(lm, min(min(ln, ls), min(le, lw)));
    float hi = max(lm, max(max(ln, ls), max(le, lw)));
    float range = hi - lo;
    if (range < max(0.06, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
    // Blend across the edge: along the steeper luma change, by how much the centre stands out.
    bool horizontal = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
    float a = horizontal ? ln : le, b = horizontal ? ls : lw;
    vec2 step = horizontal ? vec2(0.0, texel.y) : vec2(texel.x, 0.0);
    if (abs(b - lm) > abs(a - lm)) step = -step;
    float amount = clamp(abs((ln + ls + le + lw) * 0.25 - lm) / range, 0.0, 1.0);
    amount = amount * amount * 0.75;
    vec3 across = texture(texture0, fragTexCoord + step * 0.5).rgb;
    finalColor = vec4(mix(m, across, min(amount * 1.6, 0.8)), 1.0);
}";

    private readonly Shader _shader;
    private readonly int _locTexel;
    private RenderTexture2D _target;
    private int _w, _h;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _locTexel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Starts drawing the scene off screen; false when that is not possible (then draw straight to the screen).</summary>
    public bool Begin(int width, int height)
    {
        if (width <= 0 || height <= 0 || !Raylib.IsShaderValid(_shader)) return false;
        if (width != _w || height != _h)
        {
            if (_w > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            _w = width; _h = height;
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        if (!Raylib.IsRenderTextureValid(_target)) return false;
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Puts the smoothed scene on the screen.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_shader, _locTexel, new System.Numerics.Vector2(1f / _w, 1f / _h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _w, -_h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_w > 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
