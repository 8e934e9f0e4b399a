namespace Engine.Drawing.Text;

/// <summary>One markup tag: its lower-case name ("color", "link", ...), its value after "=" (quotes removed; empty when none), whether it closes, and its length in characters.</summary>
public readonly record struct RichTextTag(string Name, string Value, bool IsClosing, int Length);
