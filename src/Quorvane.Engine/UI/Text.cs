namespace Quorvane.Engine.UI;

/// <summary>A line or block of text drawn in its node's rectangle.</summary>
public sealed class Text : Graphic
{
    // Plain values and references into its tree: a recycled copy put back from the template is a fresh copy.
    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private string _value = "";
    private int _number;
    private bool _numberUnread;

    /// <summary>The text shown.</summary>
    public string Value
    {
        get
        {
            if (_numberUnread)
            {
                _value = NumberText.Of(_number);
                _numberUnread = false;
            }
            return _value;
        }
        set
        {
            _value = value;
            _numberUnread = false;
        }
    }

    /// <summary>Shows a whole number in invariant digits.</summary>
    /// <remarks>
    /// The digits become a string only when the text is read (drawn): a counter past the numbers <see cref="NumberText"/>
    /// keeps (a wallet's balance, the score far up a climb) would otherwise make a string at every change, and a run
    /// without a window never reads it.
    /// </remarks>
    public void ShowNumber(int value)
    {
        _number = value;
        _numberUnread = true;
    }

    /// <summary>Letter height in canvas units.</summary>
    [Content.ContentRange(0, AboveMin = true)]
    public float FontSize { get; set; } = 48;

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>What a line wider than the rectangle does when <see cref="Wrap"/> is off.</summary>
    public TextFit Fit { get; set; }

    /// <summary>A rim drawn around every letter, so light text reads on a light sky; transparent for none.</summary>
    public Quorvane.Engine.Rendering.Color Outline { get; set; } = Quorvane.Engine.Rendering.Color.Clear;

    /// <summary>The rim's thickness as a share of the letter height.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <inheritdoc />
    /// <remarks>Off by default: a score or label drawn over the run's touch area must not swallow the presses meant for it.</remarks>
    public override bool RaycastTarget { get; set; }
}
