using Squishbox.Engine.Scenes;

namespace Configs.Audio;

/// <summary>The template that makes sources of one kind; a null template leaves the kind without sources.</summary>
public sealed record AudioSourceItem(AudioSourceType Type, ObjectTemplate? AudioSource);
