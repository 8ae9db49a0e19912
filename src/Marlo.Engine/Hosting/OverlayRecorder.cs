namespace Marlo.Engine;

/// <summary>An overlay canvas that keeps what the last frame drew, for headless runs and tests.</summary>
public sealed class OverlayRecorder : IOverlayCanvas
{
    private readonly List<OverlayText> _texts = new();
    private int _frame = -1;

    public IReadOnlyList<OverlayText> Texts => _texts;

    public void DrawText(RectF rect, string text, int fontSize, Color color)
    {
        var frame = GameTime.FrameCount;
        if (frame != _frame)
        {
            _texts.Clear();
            _frame = frame;
        }
        _texts.Add(new OverlayText(rect, text, fontSize, color));
    }
}

public readonly record struct OverlayText(RectF Rect, string Text, int FontSize, Color Color);
