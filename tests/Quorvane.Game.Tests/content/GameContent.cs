using Quorvane.Engine.Content;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The game's shipped content, as the app loads it.</summary>
public static class GameContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static ContentResources Load() =>
        StandardContent.Register(new ContentResources(Root, new TypeCatalog(typeof(Gun).Assembly)));
}
