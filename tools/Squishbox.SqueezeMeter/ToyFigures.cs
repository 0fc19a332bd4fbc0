namespace Squishbox.SqueezeMeter;

/// <summary>
/// What the meter found for one toy. Creases are degrees between neighbouring triangles; folds
/// count triangles turned more than 90° from rest; the crater is the deepest point below the rest
/// surface after a release (<see cref="CraterAdded"/>: how much deeper than the dents held at the
/// lift) and the horn the long pull's tip width over its length, both against
/// the toy's bounding radius; the rest crease is the 99th percentile of the unsqueezed mesh's
/// own; settle is seconds from the long pull's release to within 1 % of the radius everywhere.
/// </summary>
internal sealed record ToyFigures(
    string Toy,
    float CreaseWorstDuring,
    float CreaseP99During,
    float CreaseWorstAfter,
    float CreaseP99After,
    float SwipeP99,
    float RestP99,
    int FoldsShort,
    int FoldsLong,
    int FoldsSettled,
    float Crater,
    float CraterAdded,
    float Horn,
    float SettleSeconds,
    int Vertices,
    int ChunkSize,
    IReadOnlyList<CraterTrace> Craters);
