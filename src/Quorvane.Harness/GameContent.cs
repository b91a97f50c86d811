using Quorvane.Art;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The game's shipped content, loaded with the same sprite and sound rules as the app.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentResources Load(ILog? log = null)
    {
        var resources = new ContentResources(Root, new TypeCatalog(typeof(Gun).Assembly));
        resources.RegisterExtension(".svg", new SpriteResourceLoader(Root, log ?? new MemoryLog()).Load);
        resources.Ignore(SpriteResourceLoader.ManifestFileName);
        return SoundContent.Register(resources);
    }
}
