using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The blur of a camera with an enabled <see cref="BlurEffect"/>: a two-pass Gaussian over what
/// the camera drew into the view, across into a scratch texture of the view's size and back down into the view,
/// before the UI is drawn on top. The shader and the scratch texture are made on first use.
/// Over a still world the blurred picture is also kept, with what it was made for (the card,
/// the radius and the view's size), and copied into the view again on later frames: a copy of
/// the view instead of drawing the world and seventeen taps twice over every pixel.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    // Seventeen taps spread over the radius; the weights fall off as a Gaussian of sigma radius / 2.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            float sigma = max(radius * 0.5, 0.5);
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int i = -8; i <= 8; i++)
            {
                float offset = float(i) * radius / 8.0;
                float w = exp(-0.5 * offset * offset / (sigma * sigma));
                sum += texture(texture0, fragTexCoord + stepUv * offset) * w;
                total += w;
            }
            finalColor = sum / total;
        }
        """;

    private RL.Shader _shader;
    private RL.RenderTexture2D _scratch;
    // The blurred picture kept over a still world, and what it was made for.
    private RL.RenderTexture2D _kept;
    private (int Card, float Radius, int Width, int Height) _keptFor;
    private bool _hasKept;
    private int _stepLoc, _radiusLoc;
    private bool _ready;

    /// <summary>
    /// Blurs what was drawn into the view. With <paramref name="keepFor"/> (a blur over a still
    /// world) the picture goes into the kept texture instead, which the caller copies into the
    /// view, for <see cref="TryKept"/>; without it any kept picture is forgotten.
    /// </summary>
    public void Apply(RL.RenderTexture2D view, float radius, int? keepFor)
    {
        int w = view.Texture.Width, h = view.Texture.Height;
        if (!_ready)
        {
            _shader = Rl.LoadShaderFromMemory(null, Fragment);
            _stepLoc = Rl.GetShaderLocation(_shader, "stepUv");
            _radiusLoc = Rl.GetShaderLocation(_shader, "radius");
            _ready = true;
        }
        // The view follows the window's size; the scratch texture follows the view.
        if (_scratch.Texture.Width != w || _scratch.Texture.Height != h)
        {
            if (_scratch.Id != 0)
                Rl.UnloadRenderTexture(_scratch);
            _scratch = ColorTargets.Load(w, h);
            Rl.SetTextureFilter(_scratch.Texture, RL.TextureFilter.Bilinear);
        }
        Pass(view.Texture, _scratch, new System.Numerics.Vector2(1f / w, 0f), radius);
        if (keepFor is not { } card)
        {
            _hasKept = false;
            Pass(_scratch.Texture, view, new System.Numerics.Vector2(0f, 1f / h), radius);
            return;
        }
        if (_kept.Texture.Width != w || _kept.Texture.Height != h)
        {
            if (_kept.Id != 0)
                Rl.UnloadRenderTexture(_kept);
            _kept = Rl.LoadRenderTexture(w, h);
        }
        Pass(_scratch.Texture, _kept, new System.Numerics.Vector2(0f, 1f / h), radius);
        _keptFor = (card, radius, w, h);
        _hasKept = true;
    }

    /// <summary>The blurred picture last kept, when it was made for this card, radius and view size.</summary>
    public bool TryKept(int card, float radius, int width, int height, out RL.RenderTexture2D kept)
    {
        kept = _kept;
        return _hasKept && _keptFor == (card, radius, width, height);
    }

    private void Pass(RL.Texture2D from, RL.RenderTexture2D into, System.Numerics.Vector2 step, float radius)
    {
        Rl.BeginTextureMode(into);
        Rl.ClearBackground(RL.Color.Black);
        Rl.BeginShaderMode(_shader);
        Rl.SetShaderValue(_shader, _stepLoc, step, RL.ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_shader, _radiusLoc, radius, RL.ShaderUniformDataType.Float);
        // A render texture's rows run bottom to top; the negative height keeps each pass upright.
        Rl.DrawTextureRec(from, new RL.Rectangle(0, 0, from.Width, -from.Height), System.Numerics.Vector2.Zero, RL.Color.White);
        Rl.EndShaderMode();
        Rl.EndTextureMode();
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        Rl.UnloadShader(_shader);
        if (_scratch.Id != 0)
            Rl.UnloadRenderTexture(_scratch);
        if (_kept.Id != 0)
            Rl.UnloadRenderTexture(_kept);
        _hasKept = false;
        _ready = false;
    }
}
