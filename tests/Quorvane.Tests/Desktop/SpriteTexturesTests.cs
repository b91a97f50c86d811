using Quorvane.App.Desktop;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;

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

    // While deferring nothing touches the GPU, so what a frame asks for can be seen without a window.
    [Fact]
    public void A_frame_wants_one_texture_per_size_step_its_sprites_are_drawn_at()
    {
        var textures = new SpriteTextures(new MemoryLog()) { Deferring = true };
        var coin = new Sprite("Sprites/coin", "coin.svg", 0.4f, 0.4f);
        var crate = new Sprite("Sprites/crate", "crate.svg", 0.6f, 0.6f);

        // At rest, a hair larger and a little smaller: all one texture, the one made at the size at rest.
        Assert.False(textures.TryGet(coin, 100f, out _));
        Assert.False(textures.TryGet(coin, 101f, out _));
        Assert.False(textures.TryGet(coin, 90f, out _));
        Assert.Equal(1, textures.WantedCount);
        // A coin shrunk to half as it is taken needs a smaller one; another sprite has its own.
        Assert.False(textures.TryGet(coin, 50f, out _));
        Assert.False(textures.TryGet(crate, 100f, out _));
        Assert.Equal(3, textures.WantedCount);
        // Far below its smallest useful size, every size shares one texture.
        Assert.False(textures.TryGet(coin, 0.5f, out _));
        Assert.False(textures.TryGet(coin, 0.01f, out _));
        Assert.Equal(4, textures.WantedCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_no_size_wants_nothing(float pixelsPerUnit)
    {
        var textures = new SpriteTextures(new MemoryLog()) { Deferring = true };

        Assert.False(textures.TryGet(new Sprite("Sprites/coin", "coin.svg", 0.4f, 0.4f), pixelsPerUnit, out _));
        Assert.Equal(0, textures.WantedCount);
    }
}
