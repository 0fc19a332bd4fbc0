/*
 * Checks that the vibration service passes haptics on only while switched on, and that its switch
 * also drives the platform's own enabled flag. The constructor wires a real container around one
 * recording haptics object; each test then acts on the service and reads what that object noted.
 */
using Services.Vibration;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Services.Vibration;

public class VibrationServiceTests
{
    private readonly RecordingHaptics _haptics = new();
    private readonly VibrationService _vibration;

    public VibrationServiceTests()
    {
        var log = new MemoryLog();
        var app = new DiContainer(new HeadlessHost(log).Host, log, new MemoryPreferenceStore(), new HapticsInstaller(_haptics), new VibrationServiceInstaller());
        _vibration = app.Resolve<VibrationService>();
        // Both registrations must give one object, or a switch made through the interface would
        // not affect calls made on the concrete type.
        Assert.Same(_vibration, app.Resolve<IVibrationService>());
    }

    [Fact]
    public void Haptics_are_dropped_until_the_settings_switch_them_on()
    {
        _vibration.Vibrate(HapticType.SoftImpact);
        Assert.False(_vibration.IsAvailable);

        _vibration.SetVibrationAvailability(true);
        _vibration.Vibrate(HapticType.HeavyImpact);

        // The earlier SoftImpact is missing, so a haptic sent while off is dropped and not queued.
        Assert.Equal([HapticType.HeavyImpact], _haptics.Played);
        Assert.True(_haptics.IsEnabled);
    }

    [Fact]
    public void Switching_off_also_turns_the_platforms_global_switch_off()
    {
        _vibration.SetVibrationAvailability(true);

        _vibration.SetVibrationAvailability(false);
        _vibration.Vibrate(HapticType.SoftImpact);

        Assert.False(_haptics.IsEnabled);
        Assert.Empty(_haptics.Played);
    }

    private sealed class HapticsInstaller(IHaptics haptics) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(haptics);
    }
}
