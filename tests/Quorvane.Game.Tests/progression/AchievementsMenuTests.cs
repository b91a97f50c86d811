/*
 * Checks the achievements screen against a hand-written table of thirty awards. Rig.Make creates a
 * store, lets the test fill it, lays out the icons and details in code, attaches AchievementsMenu
 * and runs one frame so that an active screen starts. Award n has its pending icon at child 2n-1,
 * its earned icon at child 2n and its detail at child n-1. Counters come from the store, but the
 * best score is static, so statics are reset before each test and a score meant to affect the
 * icons must be set before the first frame.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Progression;

/// <summary>The achievements screen: icons decided when it first starts, progress written at each tap, all from one table.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AchievementsMenuTests
{
    public AchievementsMenuTests() => GameStatics.Reset();

    /// <summary>Every award as the game promises it: number, the value it watches (null for the best score) and the threshold.</summary>
    public static TheoryData<int, string?, int> Awards() => new()
    {
        { 1, null, 100 }, { 2, null, 250 }, { 3, null, 500 },
        { 4, "ShootTimes", 500 }, { 5, "ShootTimes", 2000 }, { 6, "ShootTimes", 5000 },
        { 7, "GamesPlayed", 10 }, { 8, "GamesPlayed", 50 }, { 9, "GamesPlayed", 150 },
        { 10, "VerticalShots", 10 }, { 11, "VerticalShots", 100 }, { 12, "VerticalShots", 500 },
        { 13, "RunOutAmmo", 10 }, { 14, "RunOutAmmo", 25 }, { 15, "RunOutAmmo", 100 },
        { 16, "CollectCoins", 1000 }, { 17, "CollectCoins", 2500 }, { 18, "CollectCoins", 5000 },
        { 19, "OneSessionCoins", 10 }, { 20, "OneSessionCoins", 25 }, { 21, "OneSessionCoins", 50 },
        { 22, "CollectGifts", 10 }, { 23, "CollectGifts", 25 }, { 24, "CollectGifts", 50 },
        { 25, "CollectSpeed", 50 }, { 26, "CollectSpeed", 250 }, { 27, "CollectSpeed", 500 },
        { 28, "CollectBullets", 50 }, { 29, "CollectBullets", 250 }, { 30, "CollectBullets", 500 },
    };

    /// <summary>
    /// Each row builds two rigs, because the icons are fixed once the screen has started. For award
    /// 5 the first rig has 1999 shots, shows icon 9 and reads 1999/2000; the second has 2000, shows
    /// icon 10 and reads a tick with 2000/2000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Awards))]
    public void An_award_is_pending_one_below_its_threshold_and_earned_at_it_and_its_tap_shows_the_value_over_the_threshold(int n, string? key, int threshold)
    {
        foreach (var (value, earned) in new[] { (threshold - 1, false), (threshold, true) })
        {
            var rig = Rig.Make(store => Set(store, key, value));

            Assert.Equal(!earned, rig.Icon(2 * n - 1).ActiveSelf);
            Assert.Equal(earned, rig.Icon(2 * n).ActiveSelf);
            // Exactly one icon per award, whatever the values.
            Assert.Equal(30, rig.ActiveIcons().Count);

            rig.Tap(n);
            Assert.Equal(earned ? $"\u2713 {threshold}/{threshold}" : $"{value}/{threshold}", rig.Progress(n - 1));
        }
    }

    /// <summary>
    /// Awards 7 and 8 watch the games played, with thresholds 10 and 50. Award 7 therefore shows
    /// icon 14 and not 13, and award 8 shows 15 and not 16.
    /// </summary>
    [Fact]
    public void Ten_games_earn_the_first_games_award_and_leave_the_second_pending()
    {
        var rig = Rig.Make(store => store.SetInt(StoredKeys.GamesPlayed, 10));

        Assert.True(rig.Icon(14).ActiveSelf);
        Assert.False(rig.Icon(13).ActiveSelf);
        Assert.True(rig.Icon(15).ActiveSelf);
        Assert.False(rig.Icon(16).ActiveSelf);
    }

    [Fact]
    public void A_best_score_of_250_earns_the_first_two_score_awards_and_the_third_shows_250_of_500()
    {
        GameState.SetBest(250);
        var rig = Rig.Make();

        // The thresholds are 100, 250 and 500, and reaching 250 exactly counts: icons 2 and 4 are
        // earned and 5 is pending. The filter keeps the children of awards 1 to 3.
        Assert.Equal([2, 4, 5], rig.ActiveIcons().Where(i => i <= 6));

        rig.Tap(3);
        Assert.Equal("250/500", rig.Progress(2));
    }

    [Fact]
    public void With_2500_shots_the_second_shots_award_is_earned_and_the_third_shows_its_progress_while_a_passed_one_shows_done_and_capped()
    {
        var rig = Rig.Make(store => store.SetInt(StoredKeys.ShootTimes, 2500));

        Assert.True(rig.Icon(10).ActiveSelf);
        Assert.True(rig.Icon(11).ActiveSelf);
        Assert.False(rig.Icon(12).ActiveSelf);

        rig.Tap(6);
        rig.Tap(4);
        // The shown value is capped at the threshold, so the same 2500 shots read 2500/5000 for
        // award 6 but 500/500 for award 4.
        Assert.Equal("2500/5000", rig.Progress(5));
        Assert.Equal("\u2713 500/500", rig.Progress(3));
    }

    [Fact]
    public void A_fresh_install_shows_every_award_pending_and_progress_from_0()
    {
        var rig = Rig.Make();

        // The pending icons are the odd children from 1 to 59; child 0 belongs to no award and
        // stays off.
        Assert.Equal(Enumerable.Range(1, 30).Select(n => 2 * n - 1), rig.ActiveIcons());
        Assert.False(rig.Icon(0).ActiveSelf);

        for (var n = 1; n <= 30; n++) rig.Tap(n);
        Assert.Equal("0/100", rig.Progress(0));
        Assert.Equal("0/500", rig.Progress(29));
        Assert.All(Enumerable.Range(0, 30), i => Assert.StartsWith("0/", rig.Progress(i)));
        Assert.Empty(rig.World.Log.Lines);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(50, 3)]
    public void The_coins_in_one_run_awards_are_earned_exactly_at_the_milestones(int best, int earned)
    {
        var rig = Rig.Make(store => store.SetInt(StoredKeys.OneSessionCoins, best));

        // These are the earned icons of awards 19 to 21, and the next line counts their pending
        // ones. A best of 25 gives 2 earned and 1 pending, so the counts add up to 3.
        Assert.Equal(earned, new[] { 38, 40, 42 }.Count(i => rig.Icon(i).ActiveSelf));
        Assert.Equal(3 - earned, new[] { 37, 39, 41 }.Count(i => rig.Icon(i).ActiveSelf));
    }

    [Fact]
    public void The_icons_stay_as_first_built_while_a_tap_reads_the_counter_as_it_is_now()
    {
        var rig = Rig.Make(store => store.SetInt(StoredKeys.CollectCoins, 999));
        // Both changes come after the first frame. The icons keep showing the state for 999 coins
        // and no best score, while the taps read 1200 and 120 and cap them at their thresholds.
        rig.World.Store.SetInt(StoredKeys.CollectCoins, 1200);
        GameState.SetBest(120);

        rig.World.Seconds(0.05);
        rig.Tap(16);
        rig.Tap(1);

        Assert.True(rig.Icon(31).ActiveSelf);
        Assert.False(rig.Icon(32).ActiveSelf);
        Assert.True(rig.Icon(1).ActiveSelf);
        Assert.Equal("\u2713 1000/1000", rig.Progress(15));
        Assert.Equal("\u2713 100/100", rig.Progress(0));
    }

    [Fact]
    public void The_screen_builds_when_it_first_starts_not_when_the_scene_loads()
    {
        var rig = Rig.Make(active: false);
        // The rig adds its icons switched off, so an empty list shows that an inactive screen was
        // not built by the first frame. A counter written now can still decide the icons.
        Assert.Empty(rig.ActiveIcons());

        rig.World.Store.SetInt(StoredKeys.RunOutAmmo, 25);
        rig.Screen.SetActive(true);
        rig.World.Frame();

        Assert.True(rig.Icon(26).ActiveSelf);
        Assert.True(rig.Icon(28).ActiveSelf);
        Assert.True(rig.Icon(29).ActiveSelf);
        Assert.Equal(30, rig.ActiveIcons().Count);
    }

    [Fact]
    public void The_fade_handlers_play_their_clips()
    {
        var rig = Rig.Make();

        rig.Menu.FadeIn();
        Assert.Equal("FadeIn", rig.Fade.Played());
        rig.Menu.FadeOut();
        Assert.Equal("FadeOut", rig.Fade.Played());
    }

    [Fact]
    public void Missing_icons_or_texts_are_reported_and_the_rest_of_the_screen_still_works()
    {
        // Twenty icons fill children 0 to 19, so award 4 at child 8 can be shown but award 11,
        // which needs child 21, cannot. Detail 40 below lies past the last child of the overlay,
        // and the tap after it shows that the error did not stop the menu.
        var rig = Rig.Make(iconCount: 20, store => store.SetInt(StoredKeys.ShootTimes, 600));

        Assert.True(rig.Icon(8).ActiveSelf);
        rig.Menu.Award(40, 1, 2);
        rig.Tap(4);

        Assert.Equal("\u2713 500/500", rig.Progress(3));
        var errors = rig.World.Log.Messages(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("award 11 has no icon at child 21", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("detail 40", StringComparison.Ordinal));
    }

    [Fact]
    public void The_detail_overlay_shows_the_tapped_award_alone_and_leaves_its_close_control_alone()
    {
        var rig = Rig.Make();
        var overlay = rig.Details;
        // Child 30 is the close control, which comes right after details 0 to 29.
        var close = overlay.GetChild(30);
        overlay.SetActive(false);
        var shows = overlay.AddComponent<AwardDetails>();

        shows.Show(6);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal([6], Enumerable.Range(0, 30).Where(i => overlay.GetChild(i).ActiveSelf));
        shows.Show(29);
        Assert.Equal([29], Enumerable.Range(0, 30).Where(i => overlay.GetChild(i).ActiveSelf));
        Assert.True(close.ActiveSelf);

        // A node does exist at index 30, but it is the close control and not a detail, so the
        // request must be reported and detail 29 left showing.
        shows.Show(30);
        Assert.Equal([29], Enumerable.Range(0, 30).Where(i => overlay.GetChild(i).ActiveSelf));
        Assert.Contains(rig.World.Log.Messages(LogLevel.Error), e => e.Contains("no award detail 30", StringComparison.Ordinal));
    }

    private static void Set(RecordingStore store, string? key, int value)
    {
        // A null key means the best score, which is held in static state and not in the store, so
        // it outlives the rig.
        if (key is null) GameState.SetBest(value);
        else store.SetInt(key, value);
    }

    /// <summary>The screen built in code as the content lays it out: the icon list and thirty details with their text at child 2.</summary>
    private sealed class Rig
    {
        public required World World;
        public required Node Screen;
        public required AchievementsMenu Menu;
        public required Node List;
        public required Node Details;
        public required Animator Fade;

        /// <summary>
        /// 61 children are child 0, which no award uses, plus two icons for each of the thirty
        /// awards.
        /// </summary>
        public static Rig Make(Action<RecordingStore>? prepare = null, bool active = true) => Make(61, prepare, active);

        public static Rig Make(int iconCount, Action<RecordingStore>? prepare = null, bool active = true)
        {
            var store = new RecordingStore();
            // Stored values must be in place before the first frame, since the menu decides its
            // icons when it starts.
            prepare?.Invoke(store);
            Node screen = null!, list = null!, details = null!;
            AchievementsMenu menu = null!;
            Animator fade = null!;
            var world = World.FromNodes(scene =>
            {
                screen = scene.Add(new Node("Achievements"));
                list = screen.Child("List");
                // Icons begin switched off, so any that is active later was switched on after the
                // layout was built.
                for (var i = 0; i < iconCount; i++) list.Child("Icon" + i).SetActive(false);
                details = screen.Child("Details");
                // The order in which children are added matters: Progress must come third, because
                // the text is looked up by index and not by name.
                for (var i = 0; i < 30; i++)
                {
                    var detail = details.Child("Detail" + i);
                    detail.Child("Title").AddText("title");
                    detail.Child("Goal").AddText("goal");
                    detail.Child("Progress").AddText("");
                }
                details.Child("Close");
                fade = details.AddPlayer(Parts.Clip("FadeIn"), Parts.Clip("FadeOut"));
                menu = screen.AddComponent<AchievementsMenu>();
                // The references are set before the first frame, in which an active menu starts
                // and needs them.
                menu.awardList = list;
                menu.awards = details;
                menu.fade = fade;
                screen.SetActive(active);
            }, store);
            world.Frame();
            return new Rig { World = world, Screen = screen, Menu = menu, List = list, Details = details, Fade = fade };
        }

        public Node Icon(int child) => List.GetChild(child);

        public List<int> ActiveIcons() => [.. Enumerable.Range(0, List.ChildCount).Where(i => List.GetChild(i).ActiveSelf)];

        /// <summary>Presses award n as its button does, through the handler of that number.</summary>
        public void Tap(int n) => typeof(AchievementsMenu).GetMethod($"Award{n:00}")!.Invoke(Menu, null);

        /// <summary>
        /// The index counts from 0, so the text of award n is read with n - 1.
        /// </summary>
        public string Progress(int detail) => Details.GetChild(detail).GetChild(2).GetComponent<Text>()!.Value;
    }
}
