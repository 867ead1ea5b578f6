using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

public sealed class Label : Component
{
    private string text = "";
    public float fontSize = 48;
    public Color color = Color.White;
    public TextAlign align = TextAlign.Center;
    /// <summary>A font name from content/fonts, or empty for the default.</summary>
    public string font = "";
    public bool bold;
    /// <summary>Wrap lines to the rectangle's width.</summary>
    public bool wrap;

    private int lastNumber;
    private string? lastNumberText;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Sets the text from an integer without allocating when it has not changed.</summary>
    public void SetNumber(int value)
    {
        if (lastNumber == value && ReferenceEquals(text, lastNumberText)) return;
        lastNumber = value;
        lastNumberText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text = lastNumberText;
    }
}
