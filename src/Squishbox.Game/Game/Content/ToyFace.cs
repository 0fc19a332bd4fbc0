namespace Game.Content;

/// <summary>
/// A toy's face, in the toy's own units as seen from the front (x across, y up): two eyes at
/// <paramref name="EyeY"/>, <paramref name="Spacing"/> either side of <paramref name="CentreX"/>,
/// a smile at <paramref name="MouthY"/> and blush under the eyes. <see cref="FacePicture"/> paints it.
/// </summary>
public sealed record ToyFace(
    float EyeY,
    float MouthY,
    float Spacing = 0.3f,
    float EyeRadius = 0.075f,
    float CentreX = 0f,
    bool Mouth = true,
    bool Blush = true)
{
    /// <summary>The face most round toys wear, a little below their middle.</summary>
    public static ToyFace Round { get; } = new(0.06f, -0.1f);
}
