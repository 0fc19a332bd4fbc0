using Squishbox.Engine.Haptics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Haptics;
using Squishbox.Testing.Rendering;

namespace Squishbox.Platform.Desktop.Tests.Haptics;

public class CueHapticsTests
{
    [Fact]
    public void A_cue_shows_briefly_heavier_kinds_stronger_and_nothing_while_switched_off()
    {
        var host = new HeadlessHost(new MemoryLog());
        var haptics = new CueHaptics(host.Host.Time);
        var canvas = new RecordingCanvasDrawer();
        host.Step();

        haptics.Play(HapticType.SoftImpact);
        var soft = haptics.CurrentOpacity;
        haptics.Play(HapticType.HeavyImpact);
        Assert.True(haptics.CurrentOpacity > soft);
        haptics.Draw(canvas, 540, 960);
        Assert.NotEmpty(canvas.Commands);

        // The canvas is cleared so that commands from the earlier draw cannot be mistaken for a
        // cue still showing.
        host.StepFor(0.5);
        canvas.Clear();
        haptics.Draw(canvas, 540, 960);
        Assert.Empty(canvas.Commands);

        haptics.IsEnabled = false;
        haptics.Play(HapticType.HeavyImpact);
        Assert.Equal(0f, haptics.CurrentOpacity);
        Assert.Equal(HapticType.HeavyImpact, haptics.LastPlayed);
    }
}
