namespace Squishbox.Engine.Runtime;

/// <summary>The frame rate the loop aims for, for the one service that sets it at start-up.</summary>
public interface IFrameRateTarget
{
    int TargetFrameRate { get; set; }
}
