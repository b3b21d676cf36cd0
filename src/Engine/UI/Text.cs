namespace Curbside.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    string? value = "";
    char[]? buffer;
    int bufferLength;

    /// <summary>The label's text. After <see cref="SetChars"/> the string is made on first read.</summary>
    public string Value
    {
        get => value ??= new string(buffer!, 0, bufferLength);
        set => this.value = value ?? "";
    }

    /// <summary>The characters drawn: the text without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => value != null ? value.AsSpan() : buffer.AsSpan(0, bufferLength);

    /// <summary>
    /// Sets the text from characters into a buffer the label keeps, so a label rewritten every frame (a
    /// running clock) allocates nothing; <see cref="Value"/> makes the string only when someone reads it.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (buffer == null || buffer.Length < text.Length) buffer = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(buffer);
        bufferLength = text.Length;
        value = null;
    }
    public float FontSize { get; set; } = 24;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>A dark edge behind the letters so text reads over the 3D view.</summary>
    public bool Shadow { get; set; }
}
