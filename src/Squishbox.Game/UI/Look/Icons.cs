/*
 * Names the pictures by sprite key, so that templates pass a shared SpriteReference instead of
 * repeating the key string. UiKit hands these references to an IconImage, which shows them.
 */
using Squishbox.Engine.Assets;

namespace UI.Look;

/// <summary>The pictures the screens draw by code, by sprite key; <see cref="IconPainter"/> paints each.</summary>
public static class Icons
{
    public static readonly SpriteReference Back = new("icon/back");
    public static readonly SpriteReference Gear = new("icon/gear");
    public static readonly SpriteReference Lock = new("icon/lock");
    public static readonly SpriteReference AdBadge = new("icon/ad");
    public static readonly SpriteReference Medal = new("icon/medal");
    public static readonly SpriteReference Star = new("icon/star");
    public static readonly SpriteReference Heart = new("icon/heart");
    public static readonly SpriteReference Chevron = new("icon/chevron");
    public static readonly SpriteReference Close = new("icon/close");
    public static readonly SpriteReference Music = new("icon/music");
    public static readonly SpriteReference Sound = new("icon/sound");
    public static readonly SpriteReference Vibration = new("icon/vibration");
    public static readonly SpriteReference ToggleOn = new("ui/toggle_on");
    public static readonly SpriteReference ToggleOff = new("ui/toggle_off");

    /// <summary>
    /// Must stay below the fields: static initialisers run in textual order, so a list placed above
    /// them would capture nulls. A new icon has to be added here by hand to be part of the list.
    /// </summary>
    public static IReadOnlyList<SpriteReference> All { get; } =
        [Back, Gear, Lock, AdBadge, Medal, Star, Heart, Chevron, Close, Music, Sound, Vibration, ToggleOn, ToggleOff];
}
