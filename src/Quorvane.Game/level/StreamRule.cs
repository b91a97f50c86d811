namespace Quorvane.Game.Level;

/// <summary>Which group a stream layer draws its template from.</summary>
public enum StreamRule
{
    /// <summary>Every 40th layer: templates 17 to 20.</summary>
    Fortieth,

    /// <summary>Every 15th layer (not a 40th): templates 8 to 11.</summary>
    Fifteenth,

    /// <summary>Every 10th layer (not a 40th or 15th): template 0 or 4 to 7.</summary>
    Tenth,

    /// <summary>Every 5th layer (not one of the above): template 0 or 12 to 15.</summary>
    Fifth,

    /// <summary>Any other layer: template 0 to 4.</summary>
    Ordinary,
}
