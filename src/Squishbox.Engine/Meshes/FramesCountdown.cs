namespace Squishbox.Engine.Meshes;

/// <summary>The triangle batches of a <see cref="MeshFramesJob"/> still to finish; its vertex blocks wait for none to be left.</summary>
internal sealed class FramesCountdown
{
    public int TriangleBatchesLeft;
}
