namespace Configs.Audio;

/// <summary>The kinds of audio source the audio service makes.</summary>
public enum AudioSourceType
{
    /// <summary>The stretch sound of one finger.</summary>
    ElasticStretch = 0,

    /// <summary>The slap played when the last finger lifts.</summary>
    Slap = 1,

    /// <summary>The game's music loop.</summary>
    Music = 2,

    /// <summary>The tick of a tapped button, card or toggle.</summary>
    Click = 3,

    /// <summary>The chime of a medal earned.</summary>
    Chime = 4,
}
