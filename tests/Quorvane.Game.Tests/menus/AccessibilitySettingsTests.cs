/*
 * Drives the settings screen with pointer and key input, then checks both the live values (master
 * volume, motion scale, fire key) and what reached the preference store. Returning builds a world
 * on a store, OpenSettings brings up the panel, and Tap and Slide work its controls. A second
 * Returning on the same store plays the part of a new launch, so a setting counts as kept only if
 * it comes back from there. The motion scale and the game state are class-wide, which is why the
 * tests share a collection and do not run in parallel with each other.
 */
using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;
using static Quorvane.Game.Tests.Content.Support.SceneTaps;

namespace Quorvane.Game.Tests.Menus;

/// <summary>The loudness slider, reduced motion and the fire key of the shipped settings screen, and their survival in the store.</summary>
[Collection("Game statics")]
public sealed class AccessibilitySettingsTests
{
    /// <summary>
    /// Lets 1.5 s of game time pass before handing the world over. Passing a store that an earlier
    /// world used carries its settings along, and a fixed seed makes two worlds draw alike.
    /// </summary>
    private static World Returning(MemoryPreferenceStore? store = null, int seed = 3)
    {
        var w = new World(seed: seed, store: ReturningSave(store: store));
        w.Seconds(1.5);
        return w;
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed or moved node is reported by name and not
    /// as a null reference further on.
    /// </summary>
    private static Node Panel(World w, string path) => w.MenuCanvas.Find("SettingsScreen/Panel/" + path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// The wait after the tap gives the screen time to open, because callers work out screen
    /// positions of its controls straight afterwards.
    /// </summary>
    private static void OpenSettings(World w)
    {
        w.Driver.TapPointer(w.ScreenCentre(w.MenuCanvas.Find("Buttons/Settings")!));
        w.Frame();
        w.Seconds(0.6);
    }

    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
        w.Seconds(0.3);
    }

    /// <summary>Presses the track at <paramref name="from"/> of its width, drags to <paramref name="to"/> and lets go somewhere else.</summary>
    private static void Slide(World w, float from, float to, float? mutedCheck = null)
    {
        // Shares of the width are turned into screen points on the track's middle line, so 0 is
        // the left edge and 1 the right edge.
        var track = Panel(w, "Volume").GetComponent<RectTransform>()!.GetScreenRect();
        Vector2 At(float share) => new(track.X + share * track.Width, track.Center.Y);
        w.Driver.HoldPointer(true, At(from));
        w.Frame();
        // Moves in five equal steps with a frame after each, as a real drag does: from 0.9 to 0.25
        // the pointer stops at 0.77, 0.64, 0.51, 0.38 and 0.25.
        for (var i = 1; i <= 5; i++)
        {
            w.Driver.HoldPointer(true, At(from + (to - from) * i / 5f));
            w.Frame();
        }
        // The release happens away from the last dragged point, so a slider that read its value
        // from the release position would end on a wrong loudness.
        w.Driver.HoldPointer(false, new Vector2(5, 5));
        w.Frame();
    }

    [Fact]
    public void Dragging_the_slider_sets_the_loudness_heard_stores_it_on_release_and_a_new_launch_keeps_it()
    {
        var store = new MemoryPreferenceStore();
        var w = Returning(store);
        OpenSettings(w);

        Slide(w, 0.9f, 0.25f);

        Assert.Equal(0.25f, w.Audio.MasterVolume, 2);
        Assert.Equal(0.25f, store.GetFloat(StoredKeys.SoundVolume), 2);
        // The loudness has its own key; dragging must not leave 1 under the separate Volume key.
        Assert.NotEqual(1, store.GetInt(StoredKeys.Volume));
        // A button sound must have been played at the new loudness, which gives the player a
        // sample of what was chosen.
        Assert.Contains(w.Audio.Played, p => p.Sound == GameSounds.Button && Math.Abs(p.Volume - 0.25f) < 0.01f);

        // The volume is checked before the settings are opened, so it has to be applied by the
        // launch itself and not by the slider coming into view.
        var again = Returning(store);
        Assert.Equal(0.25f, again.Audio.MasterVolume, 2);
        OpenSettings(again);
        Assert.Equal(0.25f, Panel(again, "Volume").GetComponent<VolumeSlider>()!.Value, 2);
        Assert.Empty(again.Problems);
    }

    /// <summary>
    /// Muting wins over the slider: the drag to 0.6 leaves the master volume at 0, and the second
    /// tap on Sound brings back 0.6, not the loudness from before the mute.
    /// </summary>
    [Fact]
    public void With_the_sound_off_the_slider_only_chooses_the_loudness_it_comes_back_at()
    {
        var store = new MemoryPreferenceStore();
        var w = Returning(store);
        OpenSettings(w);
        Tap(w, Panel(w, "Sound"));
        Assert.Equal(0f, w.Audio.MasterVolume);

        Slide(w, 0.5f, 0.6f);
        Assert.Equal(0f, w.Audio.MasterVolume);

        Tap(w, Panel(w, "Sound"));
        Assert.Equal(0.6f, w.Audio.MasterVolume, 2);
    }

    /// <summary>
    /// Both ends of the range count as valid, so a stored 0 stays silent. Values outside are not
    /// clamped to the nearer end: -0.2 gives 1, not 0. NaN also falls back to 1, and null leaves
    /// the key unwritten.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_stored_loudness_outside_0_to_1_or_absent_plays_at_full(float? stored, float heard)
    {
        var store = new MemoryPreferenceStore();
        if (stored is { } v) store.SetFloat(StoredKeys.SoundVolume, v);
        var w = Returning(store);
        Assert.Equal(heard, w.Audio.MasterVolume, 3);
    }

    [Fact]
    public void Reduced_motion_is_a_stored_toggle_with_a_label_that_says_its_state()
    {
        var store = new MemoryPreferenceStore();
        var w = Returning(store);
        OpenSettings(w);
        var label = Panel(w, "Motion/Label").GetComponent<Text>()!;
        Assert.Equal("REDUCED MOTION: OFF", label.Value);

        Tap(w, Panel(w, "Motion"));
        Assert.Equal("REDUCED MOTION: ON", label.Value);
        Assert.Equal(1, store.GetInt(StoredKeys.ReducedMotion));
        Assert.Equal(SettingsMenu.ReducedMotionScale, SettingsMenu.motionScale);

        // The new launch must show the state in its label before the screen is opened; tapping
        // there then takes the scale back to 1 and the stored value to 0.
        var again = Returning(store);
        Assert.Equal(SettingsMenu.ReducedMotionScale, SettingsMenu.motionScale);
        Assert.Equal("REDUCED MOTION: ON", again.MenuCanvas.Find("SettingsScreen/Panel/Motion/Label")!.GetComponent<Text>()!.Value);
        OpenSettings(again);
        Tap(again, Panel(again, "Motion"));
        Assert.Equal(1f, SettingsMenu.motionScale);
        Assert.Equal(0, store.GetInt(StoredKeys.ReducedMotion));
    }

    /// <summary>The drawn view's sideways shake offsets and the glow's brightest alpha while an empty gun is fired for half a second,
    /// and the next draw of each random source afterwards.</summary>
    private static (List<float> Shake, int Glow, (int Run, int Cosmetic) RandomAfter) EmptyFiring(bool reduced)
    {
        // The setting is written to the store before the world is built, so it is in force from
        // the first frame. The seed is the same for both variants, which makes their runs
        // comparable frame by frame.
        var store = new MemoryPreferenceStore();
        if (reduced) store.SetInt(StoredKeys.ReducedMotion, 1);
        var w = Returning(store, seed: 9);
        w.StartRun();
        w.Seconds(0.3);
        GameState.SetAmmo(0);
        var glowTop = w.Path("Game Canvas/Screen Glow/Top").GetComponent<Image>()!;
        var shake = new List<float>();
        var glow = 0;
        w.Driver.HoldFire(true);
        for (var i = 0; i < 30; i++)
        {
            w.Frame();
            shake.Add(w.Camera.GetComponent<Camera>()!.ShakeOffset.X);
            glow = Math.Max(glow, glowTop.Color.A);
        }
        w.Driver.HoldFire(false);
        // Drawing once more from each source reveals how far it has advanced: the numbers match
        // between two runs only if both sources stand at the same point of their sequences.
        return (shake, glow, (w.Services.Random.Range(0, 1_000_000), w.Services.CosmeticRandom.Range(0, 1_000_000)));
    }

    [Fact]
    public void Reduced_motion_scales_the_shake_and_dims_the_glow_but_draws_the_same_random_numbers()
    {
        var full = EmptyFiring(reduced: false);
        var reduced = EmptyFiring(reduced: true);

        // Without a visible shake in the full run, the scaled comparison below would hold for two
        // lists of zeros and prove nothing.
        Assert.Contains(full.Shake, x => MathF.Abs(x) > 0.05f);
        Assert.Equal(full.Shake.Count, reduced.Shake.Count);
        for (var i = 0; i < full.Shake.Count; i++) Assert.Equal(full.Shake[i] * SettingsMenu.ReducedMotionScale, reduced.Shake[i], 4);
        Assert.True(full.Glow > 40, $"the full glow reached only {full.Glow}");
        // The lower bound demands that the glow is dimmed and not removed; the extra 1 at the top
        // allows for rounding to a whole alpha value.
        Assert.InRange(reduced.Glow, 1, (int)(full.Glow * SettingsMenu.ReducedMotionScale) + 1);
        Assert.Equal(full.RandomAfter, reduced.RandomAfter);
    }

    /// <summary>
    /// A refused key keeps the button listening: after Enter is turned down, LeftShift is accepted
    /// without a second tap. Only an accepted key ends the listening, which the later press of A
    /// confirms.
    /// </summary>
    [Fact]
    public void The_fire_key_takes_the_next_key_refuses_taken_ones_and_a_new_launch_keeps_it()
    {
        var store = new MemoryPreferenceStore();
        var w = Returning(store);
        Assert.Equal(InputState.DefaultFireKey, w.Services.Input.FireKey);
        OpenSettings(w);
        var button = Panel(w, "Fire Key");
        var label = button.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("FIRE KEY: SPACE", label.Value);

        Tap(w, button);
        Assert.Equal("PRESS A KEY", label.Value);
        w.Driver.PressKey("Enter");
        w.Frame();
        Assert.Equal("ENTER IS TAKEN: ANOTHER KEY", label.Value);
        Assert.Equal(InputState.DefaultFireKey, w.Services.Input.FireKey);
        w.Driver.PressKey("LeftShift");
        w.Frame();

        Assert.Equal("FIRE KEY: LEFT SHIFT", label.Value);
        Assert.Equal("LeftShift", w.Services.Input.FireKey);
        Assert.Equal("LeftShift", store.GetString(StoredKeys.FireKey));
        // Later keys are just keys again.
        w.Driver.PressKey("A");
        w.Frame();
        Assert.Equal("LeftShift", w.Services.Input.FireKey);

        var again = Returning(store);
        Assert.Equal("LeftShift", again.Services.Input.FireKey);
        Assert.Empty(again.Problems);
    }

    /// <summary>
    /// Words are split before an inner capital, as in LeftShift, but not before digits, so Kp5 and
    /// F11 stay in one piece.
    /// </summary>
    [Theory]
    [InlineData("Space", "SPACE")]
    [InlineData("LeftShift", "LEFT SHIFT")]
    [InlineData("F", "F")]
    [InlineData("Kp5", "KP5")]
    [InlineData("F11", "F11")]
    public void Key_names_read_as_words(string key, string spoken) => Assert.Equal(spoken, FireKeyBinding.Spoken(key));
}
