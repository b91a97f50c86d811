/*
 * Runs a scene loaded from JSON in a real GameLoop without a window, then reloads it. FrameCounter
 * keeps one count per instance and one static count, and comparing the two shows that nodes are
 * rebuilt while statics carry on.
 */
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Harness.Doubles;

namespace Quorvane.Engine.Tests.Content;

public class SceneFromContentTests
{
    [Fact]
    public void A_scene_from_content_runs_a_thousand_frames_and_reloads_with_every_node_fresh_while_statics_keep_their_values()
    {
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "fixtures", "Content"), new TypeCatalog(typeof(SceneFromContentTests).Assembly));
        var services = StandInServices.Create(new MemoryLog(), resources: resources);
        var loop = new GameLoop(services, (name, s) => resources.LoadScene(name).Instantiate(s)) { Strict = true };
        var driver = new HeadlessDriver(loop);
        // The static may hold counts from an earlier scene in this process, so it starts from zero
        // here.
        FrameCounter.totalFrames = 0;

        loop.LoadSceneNow("Small");
        var first = loop.Scene!;
        var counter = first.Roots[0].GetComponent<FrameCounter>()!;
        driver.Frames(1000);
        Assert.Equal(1000, counter.frames);

        // This only files a request; the swap comes at the end of the next frame, so one frame
        // must run before the new scene can be read.
        loop.LoadScene("Small");
        driver.Frame();
        var second = loop.Scene!;
        Assert.NotSame(first, second);
        Assert.False(first.Roots.Count > 0 && first.Roots[0].Exists());
        var fresh = second.Roots[0].GetComponent<FrameCounter>()!;
        Assert.NotSame(counter, fresh);
        Assert.Equal(0, fresh.frames);
        // The frame that asked for the reload still ran on the old scene.
        Assert.Equal(1001, FrameCounter.totalFrames);
        Assert.Same(second.Roots[1].GetChild(0), second.Roots[0].GetComponent<Marker>()!.up);
        driver.Frames(10);
        Assert.Equal(10, fresh.frames);
        // 1000 frames, the one that carried out the reload and 10 on the new scene.
        Assert.Equal(1011, FrameCounter.totalFrames);
    }
}
