using System.Globalization;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Texture changes and draw calls: this frame's, and their mean and worst over the frames since
/// <see cref="Reset"/>. A draw call is a run of quads the window library sends to the driver at
/// once; it ends where the texture, program, blending, clip or target changes.
/// </summary>
public sealed class DrawTally
{
    private uint _texture;
    private bool _open;
    private int _textureChanges, _draws;

    /// <summary>Whether frames that end count towards the figures; a frame that does not is forgotten.</summary>
    public bool Counting { get; set; } = true;

    public long Frames { get; private set; }
    public long TextureChanges { get; private set; }
    public long DrawCalls { get; private set; }
    public int MaxTextureChanges { get; private set; }
    public int MaxDrawCalls { get; private set; }

    public double MeanTextureChanges => Frames == 0 ? 0 : (double)TextureChanges / Frames;
    public double MeanDrawCalls => Frames == 0 ? 0 : (double)DrawCalls / Frames;

    /// <summary>A quad drawn with <paramref name="texture"/>.</summary>
    public void Quad(uint texture)
    {
        if (texture != _texture)
        {
            _textureChanges++;
            _texture = texture;
            _open = false;
        }
        if (!_open)
        {
            _draws++;
            _open = true;
        }
    }

    /// <summary>The quads so far went to the driver, or the state they are drawn in changed.</summary>
    public void Break() => _open = false;

    public void EndFrame()
    {
        if (!Counting)
        {
            _textureChanges = _draws = 0;
            _open = false;
            return;
        }
        Frames++;
        TextureChanges += _textureChanges;
        DrawCalls += _draws;
        MaxTextureChanges = Math.Max(MaxTextureChanges, _textureChanges);
        MaxDrawCalls = Math.Max(MaxDrawCalls, _draws);
        _textureChanges = _draws = 0;
        _open = false;
    }

    public void Reset()
    {
        Frames = TextureChanges = DrawCalls = 0;
        MaxTextureChanges = MaxDrawCalls = 0;
        _textureChanges = _draws = 0;
        _open = false;
    }

    /// <summary>The totals, one line, for <see cref="Add(string)"/> in another process.</summary>
    public string Totals() => string.Create(CultureInfo.InvariantCulture,
        $"frames={Frames} texture_changes={TextureChanges} draw_calls={DrawCalls} texture_changes_max={MaxTextureChanges} draw_calls_max={MaxDrawCalls}");

    /// <summary>Adds the totals another tally wrote with <see cref="Totals"/>.</summary>
    public void Add(string totals)
    {
        foreach (var field in totals.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (field[..Math.Max(0, field.IndexOf('='))], field[(field.IndexOf('=') + 1)..]);
            if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
                continue;
            switch (key)
            {
                case "frames": Frames += n; break;
                case "texture_changes": TextureChanges += n; break;
                case "draw_calls": DrawCalls += n; break;
                case "texture_changes_max": MaxTextureChanges = (int)Math.Max(MaxTextureChanges, n); break;
                case "draw_calls_max": MaxDrawCalls = (int)Math.Max(MaxDrawCalls, n); break;
            }
        }
    }

    /// <summary>The figures as benchmark fields: frames, texture changes and draw calls per frame, mean and max.</summary>
    public string Fields() => string.Create(CultureInfo.InvariantCulture,
        $"frames_drawn={Frames} texture_changes_mean={MeanTextureChanges:0.0} texture_changes_max={MaxTextureChanges} draw_calls_mean={MeanDrawCalls:0.0} draw_calls_max={MaxDrawCalls}");
}
