using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>Puts every class-wide value the menu tests touch back to its initial value.</summary>
public static class MenuStatics
{
    public static void Reset()
    {
        ClassWideValues.Reset(StaticsReset.Session);
        Coroutines.probeURL = "";
    }
}
