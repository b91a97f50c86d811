using Quorvane.App.Desktop;
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.Desktop;

public sealed class SpriteTexturesTests
{
    // Every frame asks for the sprites it lacks; nearly every frame lacks none, and that ask must cost the heap nothing.
    [Fact]
    public void Asking_for_wanted_sprites_when_none_are_wanted_makes_nothing_and_allocates_nothing()
    {
        var textures = new SpriteTextures(new MemoryLog());
        Assert.Equal(0, textures.MakeWanted());
        var before = GC.GetAllocatedBytesForCurrentThread();
        var made = 0;
        for (var i = 0; i < 1000; i++) made += textures.MakeWanted();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.Equal(0, allocated);
    }
}
