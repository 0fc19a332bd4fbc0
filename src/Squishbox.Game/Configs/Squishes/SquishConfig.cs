using Squishbox.Engine.Assets;

namespace Configs.Squishes;

/// <summary>
/// One toy of a category. A value: copies are independent, and two configs are equal only when
/// all five fields are. <see cref="Alias"/> keys the toy's stored progress and its remote
/// overrides; <see cref="SquishesToOpen"/> is the number of medals needed in the toy's category to
/// open it (0 or less: open from the start).
/// </summary>
public readonly record struct SquishConfig(
    string Alias,
    SquishAccessType AccessType,
    SpriteReference PreviewImageReference,
    TemplateReference PrefabReference,
    int SquishesToOpen);
