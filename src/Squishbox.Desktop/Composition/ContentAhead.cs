using Configs.Audio;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The content that needs neither the window nor the preference store, made on worker threads
/// from the start of a launch: the content folder's files, the synthesised sounds and the
/// code-painted icons. The window
/// keeps the main thread busy for a few hundred milliseconds meanwhile, so by the time the
/// composition asks, it is ready.
/// </summary>
public sealed class ContentAhead
{
    private readonly Task<ContentFolder> _folder;
    private readonly Task<AudioSourceItem[]> _sounds;
    private Task<IconPicture[]>? _icons;

    private ContentAhead(Task<ContentFolder> folder, Task<AudioSourceItem[]> sounds, Task<IconPicture[]> icons)
    {
        _folder = folder;
        _sounds = sounds;
        _icons = icons;
    }

    /// <summary>The content folder, once read; waits while it is being read, and throws what reading it threw.</summary>
    public ContentFolder Folder => _folder.GetAwaiter().GetResult();

    /// <summary>The sounds, once made; waits for them while they are still being made.</summary>
    public IReadOnlyList<AudioSourceItem> Sounds => _sounds.GetAwaiter().GetResult();

    /// <summary>
    /// Every icon of <see cref="UI.Look.Icons.All"/> painted at the sprites' size, waiting for the
    /// painting; handed over once, so the pictures are not kept here after their textures are made.
    /// </summary>
    public IReadOnlyDictionary<SpriteReference, IconPicture> TakeIcons()
    {
        var painting = _icons ?? throw new InvalidOperationException("The icons painted ahead were taken already");
        _icons = null;
        var pictures = painting.GetAwaiter().GetResult();
        return UI.Look.Icons.All.Select((icon, i) => (icon, pictures[i])).ToDictionary(p => p.icon, p => p.Item2);
    }

    /// <summary>
    /// Starts making everything, the folder's under <paramref name="baseDirectory"/>: a worker for
    /// the files, one a sound, as the music loop alone takes longer than the rest together, and
    /// one for the icons. More would only take processor time from the main thread.
    /// </summary>
    public static ContentAhead Start(string baseDirectory)
    {
        var folder = Task.Run(() => ContentFolder.Read(baseDirectory));
        var sounds = Task.WhenAll(GameContent.SoundMakers().Select(Task.Run));
        var icons = Task.Run(() => UI.Look.Icons.All.Select(icon => IconPainter.Paint(icon, IconSprites.ICON_SIZE)).ToArray());
        return new ContentAhead(folder, sounds, icons);
    }
}
