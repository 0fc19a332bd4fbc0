using Configs.Audio;
using Configs.RemoteConfig;
using Configs.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The content that needs neither the window nor the preference store, made on worker threads
/// from the start of a launch: the synthesised sounds, the code-painted icons and the contracts
/// of the content's JSON records (built by reflection the first time a type is read). The window
/// keeps the main thread busy for a few hundred milliseconds meanwhile, so by the time the
/// composition asks, it is ready.
/// </summary>
public sealed class ContentAhead
{
    private readonly Task<AudioSourceItem[]> _sounds;
    private readonly Task<IconPicture[]> _icons;

    private ContentAhead(Task<AudioSourceItem[]> sounds, Task<IconPicture[]> icons)
    {
        _sounds = sounds;
        _icons = icons;
    }

    /// <summary>The sounds, once made; waits for them while they are still being made.</summary>
    public IReadOnlyList<AudioSourceItem> Sounds => _sounds.GetAwaiter().GetResult();

    /// <summary>Every icon of <see cref="UI.Look.Icons.All"/> painted at the sprites' size; waits for the painting.</summary>
    public IReadOnlyDictionary<SpriteReference, IconPicture> Icons
    {
        get
        {
            var pictures = _icons.GetAwaiter().GetResult();
            return UI.Look.Icons.All.Select((icon, i) => (icon, pictures[i])).ToDictionary(p => p.icon, p => p.Item2);
        }
    }

    /// <summary>
    /// Starts making everything: a worker a sound, as the music loop alone takes longer than the
    /// rest together, and one for the icons. More would only take processor time from the main thread.
    /// </summary>
    public static ContentAhead Start()
    {
        var sounds = Task.WhenAll(GameContent.SoundMakers().Select(Task.Run));
        var icons = Task.Run(() => UI.Look.Icons.All.Select(icon => IconPainter.Paint(icon, IconSprites.ICON_SIZE)).ToArray());
        // Nobody waits for these: the options cache what is built, and a reader that comes first builds its own.
        _ = Task.Run(() =>
        {
            SquishesCategoriesContent.JsonOptions.GetTypeInfo(typeof(SquishesCategoriesConfig));
            SquishesCategoriesContent.JsonOptions.GetTypeInfo(typeof(SquishesCategory));
            RemoteRecords.ReadOptions.GetTypeInfo(typeof(RemoteConfigDefaults));
            RemoteRecords.WriteOptions.GetTypeInfo(typeof(RemoteConfigDefaults));
        });
        return new ContentAhead(sounds, icons);
    }
}
