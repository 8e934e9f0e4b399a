namespace Engine.Platform;

/// <summary>A clipboard without a system behind it: it keeps every text put on it, for headless runs and tests.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    /// <summary>Every text set, oldest first.</summary>
    public IReadOnlyList<string> Texts => _texts;

    /// <summary>The clipboard's text now, or null when nothing was put on it.</summary>
    public string? Text => _texts.Count > 0 ? _texts[^1] : null;

    public void SetText(string text) => _texts.Add(text);
}
