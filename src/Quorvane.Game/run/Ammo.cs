using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Run;

/// <summary>The ammunition gauge: a count and ten icons that turn grey as shots are spent, with a red warning near the end.</summary>
public class Ammo : Behaviour, ICreate, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    [ResetOnSceneLoad] public static int fullAmmo;
    [ResetOnSceneLoad] public static Color green;
    [ResetOnSceneLoad] public static Color red;
    [ResetOnSceneLoad] public static Color grey;
    [ResetOnSceneLoad] public static Text? ammoText;
    [ResetOnSceneLoad] public static Node? ammo;
    [ResetOnSceneLoad] public static Image?[] bulletList = new Image?[10];

    internal static void ResetStatics(StaticsReset reset)
    {
        fullAmmo = 0;
        green = default;
        red = default;
        grey = default;
        ammoText = null;
        ammo = null;
        Array.Clear(bulletList);
    }

    public void OnCreate()
    {
        ammoText = Node.GetComponent<Text>();
        ammo = Node;
        green = new Color(22, 188, 55, 255);
        red = new Color(212, 21, 21, 255);
        grey = new Color(60, 60, 60, 255);
        var icons = Node.GetChild(1);
        for (var i = 0; i < 10; i++) bulletList[i] = icons.GetChild(i).GetComponent<Image>();
    }

    /// <summary>Shows the gun's ammunition: called at the gun's start, after each shot and after a refill.</summary>
    public static void AmmoUpdate()
    {
        if (!ammo.Exists() || ammoText is null) return;
        ammoText.ShowNumber(Gun.ammo);
        // Float division on purpose: with a full load of 10 each count lands exactly on its own threshold.
        var r = (float)Gun.ammo / (float)fullAmmo;
        if (r == 1f)
        {
            for (var i = 0; i < 10; i++) SetIcon(i, green);
            ammoText.Color = green;
            ammo.GetChild(0).SetActive(false);
            return;
        }
        if (r >= 0.9f) SetIcon(9, grey);
        else if (r >= 0.8f) SetIcon(8, grey);
        else if (r >= 0.7f) SetIcon(7, grey);
        else if (r >= 0.6f) SetIcon(6, grey);
        else if (r >= 0.5f) SetIcon(5, grey);
        else if (r >= 0.4f) SetIcon(4, grey);
        else if (r >= 0.3f)
        {
            for (var i = 0; i < 3; i++) SetIcon(i, red);
            for (var i = 3; i < 10; i++) SetIcon(i, grey);
            ammo.GetChild(0).SetActive(true);
            ammoText.Color = red;
        }
        else if (r >= 0.2f) SetIcon(2, grey);
        else if (r > 0f) SetIcon(1, grey);
        else if (r == 0f) SetIcon(0, grey);
    }

    private static void SetIcon(int i, Color color)
    {
        if (bulletList[i] is { } image) image.Color = color;
    }
}
