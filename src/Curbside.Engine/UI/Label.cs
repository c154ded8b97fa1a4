namespace Curbside.Engine.UI;

/// <summary>A line or a few lines ('\n') of text.</summary>
public sealed class Label : Widget
{
    public Label() => ReceivesPointer = false;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>A soft dark shadow under the text, for text over the 3D view.</summary>
    public bool Shadow { get; set; } = true;
}
