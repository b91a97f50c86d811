/*
 * Checks the coroutine scheduler: when steps run, what a routine can wait for, and what ends it.
 * Runner supplies sample routines that write to its Log, and Setup puts one on a node in a
 * standalone world. A test starts a routine, advances the world by frames or seconds, and reads
 * the log or the count of scheduled routines. The first step runs inside StartCoroutine, so that
 * line is expected before a frame has passed.
 */
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;
using Quorvane.Engine.Web;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Routines;

public class Runner : Behaviour
{
    public List<string> Log = [];

    /// <summary>
    /// Started and stopped by its name as a string, so renaming it also means changing the tests
    /// that use the name.
    /// </summary>
    public IEnumerator<Wait> EnableGunPhysics()
    {
        Log.Add("begin");
        yield return Wait.Seconds(1);
        Log.Add("end");
    }

    /// <summary>
    /// Also yields after the last line, so the routine needs one more frame after logging step n -
    /// 1 before it is done.
    /// </summary>
    public IEnumerator<Wait> Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Log.Add($"step{i}");
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> Outer()
    {
        Log.Add("outer");
        // The inner routine logs step0 during this call, before the outer one begins to wait for
        // it.
        yield return StartCoroutine(Steps(2));
        Log.Add("outer done");
    }

    public IEnumerator<Wait> AwaitRequest(IWaitable request)
    {
        yield return Wait.Until(request);
        Log.Add("request done");
    }
}

public class RoutineTests
{
    private static (World world, Runner runner) Setup()
    {
        Runner? runner = null;
        var world = World.Standalone(() =>
        {
            var node = new Node("runner");
            runner = node.AddComponent<Runner>();
            return [node];
        });
        return (world, runner!);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_later_steps_once_per_frame()
    {
        var (world, runner) = Setup();
        runner.StartCoroutine(runner.Steps(3));
        Assert.Equal(["step0"], runner.Log);
        world.Driver.Frame();
        Assert.Equal(["step0", "step1"], runner.Log);
        // Two frames would be enough; the others show that nothing is logged after the third line.
        world.Driver.Frames(5);
        Assert.Equal(3, runner.Log.Count);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 0.25, 15)]
    [InlineData(0.1, 0.3, 3)]
    [InlineData(0.02, 1.0, 50)]
    public void A_seconds_wait_resumes_in_the_first_frame_at_or_past_its_time(double frame, double wait, int frames)
    {
        // The waits are whole numbers of frames, such as 15 × 1/60 = 0.25, where a rounding error
        // in the summed time could delay the resume by a frame.
        var (world, runner) = Setup();
        world.Driver.FrameDelta = frame;
        var done = false;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(wait);
            done = true;
        }
        runner.StartCoroutine(Body());
        // Stops one frame short, so resuming too early fails just as resuming too late does.
        world.Driver.Frames(frames - 1);
        Assert.False(done);
        world.Driver.Frame();
        Assert.True(done);
    }

    [Fact]
    public void Starting_and_stopping_by_name_ends_a_waiting_routine()
    {
        var (world, runner) = Setup();
        Assert.NotNull(runner.StartCoroutine("EnableGunPhysics"));
        runner.StopCoroutine("EnableGunPhysics");
        // Twice the routine's 1 second wait, so "end" would show if the stop had not worked.
        world.Driver.Seconds(2);
        Assert.Equal(["begin"], runner.Log);
        runner.StartCoroutine("EnableGunPhysics");
        world.Driver.Seconds(1.1);
        Assert.Equal(["begin", "begin", "end"], runner.Log);
    }

    [Fact]
    public void An_unknown_routine_name_is_logged_and_nothing_runs()
    {
        var (world, runner) = Setup();
        // An unknown name gives null and a log line instead of an exception.
        Assert.Null(runner.StartCoroutine("NoSuchRoutine"));
        Assert.Contains(world.Log.Lines, l => l.Message.Contains("NoSuchRoutine"));
    }

    [Fact]
    public void Deactivating_the_node_ends_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (world, runner) = Setup();
        runner.StartCoroutine(runner.Steps(10));
        runner.Enabled = false;
        world.Driver.Frame();
        // One line from the start and one from the frame: the disabled behaviour's routine kept
        // running.
        Assert.Equal(2, runner.Log.Count);
        runner.Node.SetActive(false);
        // Active again before a frame has passed, yet the routine does not come back.
        runner.Node.SetActive(true);
        world.Driver.Frames(3);
        Assert.Equal(2, runner.Log.Count);
        Assert.Equal(0, world.Scene.Routines.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_web_request()
    {
        var (world, runner) = Setup();
        runner.StartCoroutine(runner.Outer());
        world.Driver.Frames(4);
        Assert.Equal(["outer", "step0", "step1", "outer done"], runner.Log);

        var web = (FakeWebClient)world.Services.Web;
        // The fake client leaves the request pending until CompletePending is called, so the test
        // decides when the wait can end.
        var request = web.Get("http://127.0.0.1/x");
        runner.Log.Clear();
        runner.StartCoroutine(runner.AwaitRequest(request));
        world.Driver.Frames(3);
        Assert.Empty(runner.Log);
        web.CompletePending();
        world.Driver.Frame();
        Assert.Equal(["request done"], runner.Log);
    }

    [Fact]
    public void Routines_started_while_routines_resume_run_their_first_step_at_once_and_the_rest_later()
    {
        var (world, runner) = Setup();
        IEnumerator<Wait> Spawner()
        {
            yield return Wait.NextFrame;
            // Adds 100 routines while the scheduler is resuming this one, so its collection grows
            // in the middle of a pass.
            for (var i = 0; i < 100; i++) runner.StartCoroutine(runner.Steps(2));
        }
        runner.StartCoroutine(Spawner());
        world.Driver.Frame();
        Assert.Equal(100, runner.Log.Count(l => l == "step0"));
        // The new routines must not be resumed in the pass that started them, or step1 would
        // follow in the same frame.
        Assert.Equal(0, runner.Log.Count(l => l == "step1"));
        world.Driver.Frame();
        Assert.Equal(100, runner.Log.Count(l => l == "step1"));
    }

    [Fact]
    public void A_routine_on_an_inactive_node_does_not_start()
    {
        var (world, runner) = Setup();
        runner.Node.SetActive(false);
        var routine = runner.StartCoroutine(runner.Steps(2));
        // A finished routine comes back rather than null, so a caller can wait on it without a
        // check. The empty log shows that its first step never ran.
        Assert.True(routine.IsDone);
        Assert.Empty(runner.Log);
    }
}
