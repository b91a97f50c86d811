using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Content;

/// <summary>Registers the sound recipes as content, so a broken recipe is a content error naming its file.</summary>
public static class SoundContent
{
    /// <summary>Makes "Sounds/coin" load its <see cref="SoundRecipe"/>.</summary>
    public static ContentResources Register(ContentResources resources)
    {
        resources.RegisterFolder("Sounds", (file, _) =>
        {
            try
            {
                return SoundRecipe.Parse(File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                var relative = Path.GetRelativePath(Path.GetDirectoryName(resources.Root) ?? resources.Root, file).Replace('\\', '/');
                throw new ContentException(relative, "", ex.Message);
            }
        });
        return resources;
    }
}
