using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Integration;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which keeps the static journal to
/// one test at a time.
/// </summary>
[Collection("Services probe")]
public sealed class ServicesSceneTests
{
    /// <summary>
    /// Takes a web client only for the test that needs real sockets; the others leave the choice to
    /// StandInServices.
    /// </summary>
    private static (HeadlessDriver driver, GameScene scene) Load(IWebClient? web = null)
    {
        // Cleared before the scene loads, so entries written during loading belong to this test
        // and are kept.
        ServicesProbe.Journal.Clear();
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "fixtures", "Services"), new TypeCatalog(typeof(ServicesProbe).Assembly));
        var services = StandInServices.Create(new MemoryLog(), web, resources);
        var loop = new GameLoop(services, (name, s) => resources.LoadScene(name).Instantiate(s)) { Strict = true };
        loop.LoadSceneNow("Services");
        return (new HeadlessDriver(loop, 0.02), loop.Scene!);
    }

    [Fact]
    public void A_body_falls_through_two_triggers_with_began_and_ended_in_order()
    {
        var (driver, _) = Load();
        driver.Seconds(1.5);
        Assert.Equal(["faller began GateA", "faller ended GateA", "faller began GateB", "faller ended GateB"],
            ServicesProbe.Journal.Where(e => e.StartsWith("faller", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_riding_with_the_camera_meets_a_static_one()
    {
        var (driver, scene) = Load();
        driver.Frames(5);
        var camera = scene.FindPath("Camera")!;
        // Moves the camera from x = -4 to x = 8 in steps of 0.1, one frame each. Small steps make
        // the rider overlap the post for some frames; one big jump could pass over it with no
        // contact.
        for (var x = -40; x <= 80; x++)
        {
            camera.LocalPosition = new Vector3(x * 0.1f, 0, -1);
            driver.Frame();
        }
        // The rider can also meet the falling body, which is not the subject here, so entries that
        // mention it are left out.
        Assert.Equal(["rider began Post", "rider ended Post"], ServicesProbe.Journal.Where(e => e.StartsWith("rider", StringComparison.Ordinal) && !e.Contains("Faller")));
    }

    [Fact]
    public void A_clip_moves_its_node_and_fires_its_event_once()
    {
        var (driver, scene) = Load();
        var mover = scene.FindPath("Mover")!;
        mover.GetComponent<Animator>()!.PlayDefault();
        driver.Seconds(0.26);
        // After 0.26 s, 13 frames of 0.02 s, the node must be under way but not there yet, which
        // rules out a clip that jumps straight to its end.
        Assert.InRange(mover.LocalPosition.X, 0.5f, 1.99f);
        driver.Seconds(0.5);
        Assert.Equal(2f, mover.LocalPosition.X, 3);
        // The clip is over after 0.76 s in total, and a second entry would mean the event fired
        // again while the end pose was held.
        Assert.Single(ServicesProbe.Journal, e => e == "mover arrived");
    }

    [Fact]
    public void A_tap_on_the_button_calls_its_bound_method_and_a_drag_makes_the_scroll_view_glide()
    {
        var (driver, scene) = Load();
        driver.Frame();
        driver.TapPointer(new Vector2(540, 1720));
        driver.Frame();
        Assert.Contains("mover clicked", ServicesProbe.Journal);

        var content = scene.FindPath("Canvas/Carousel/Content")!;
        var scroll = scene.FindPath("Canvas/Carousel")!.GetComponent<ScrollRect>()!;
        driver.HoldPointer(true, new Vector2(700, 860));
        driver.Frame();
        // Nine positions from 700 down to 380, one frame each, so the scroll view sees a steady
        // speed of 40 per frame and has a velocity to keep when the pointer lifts.
        for (var x = 700; x >= 380; x -= 40)
        {
            driver.HoldPointer(true, new Vector2(x, 860));
            driver.Frame();
        }
        driver.HoldPointer(false);
        driver.Frame();
        var released = content.LocalPosition.X;
        // The pointer travels 320 to the left; the bound of 250 leaves room for a part of the drag
        // that does not move the content.
        Assert.True(released < -250, $"the drag moved the content to {released}");
        Assert.Contains("mover dragged", ServicesProbe.Journal);
        driver.Frames(10);
        var gliding = content.LocalPosition.X;
        Assert.True(gliding < released - 5, $"the content stopped at {gliding} after the release at {released}");
        driver.Frames(600);
        // 600 frames are 12 s of game time, enough for the glide to die down to zero at one
        // decimal.
        Assert.Equal(0f, scroll.Velocity.X, 1);
    }

    [Fact]
    public void A_web_request_that_never_answers_times_out_while_frames_go_on()
    {
        // Port 0 lets the system choose a free port. The listener never accepts, yet the system
        // completes the connection from its backlog, so the request is sent and then waits for an
        // answer that does not come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        using var web = new HttpWebClient(TimeSpan.FromMilliseconds(300));
        var (driver, scene) = Load(web);
        string? result = null;
        IEnumerator<Wait> Ask()
        {
            var request = scene.Services.Web.Get($"http://127.0.0.1:{port}/health");
            // The coroutine resumes only once the request has finished, so result stays null for
            // as long as it is pending and the loop below can wait on it.
            yield return Wait.Until(request);
            result = request.Error;
        }
        scene.FindPath("Mover")!.GetComponent<ServicesProbe>()!.StartCoroutine(Ask());
        var frames = 0;
        // A real-time limit, so a timeout that never fires fails the assertion below instead of
        // hanging the run.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (result is null && DateTime.UtcNow < until)
        {
            driver.Frame();
            frames++;
            // The timeout runs on real time while frames are driven by hand, so the pause keeps
            // the loop from spinning. At 5 ms or somewhat more per frame, 300 ms still holds well
            // over ten frames.
            Thread.Sleep(5);
        }
        Assert.Equal("timeout", result);
        Assert.True(frames > 10, $"only {frames} frames ran while the request waited");
    }
}
