using Quillmoor.Analytics;
using Quillmoor.Analytics.AmplitudeModule;
using Quillmoor.Analytics.AppsFlyerModule;
using Quillmoor.Analytics.FirebaseModule;
using Quillmoor.Analytics.TallycartModule;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace Services.Analytics;

/// <summary>
/// Binds <see cref="AnalyticsService"/> with the analytics hub (also made the process-wide hub of
/// <see cref="Quillmoor.Analytics.Analytics"/>) and the four provider modules. The provider SDKs,
/// the SDK's collector client (<c>TallycartClient</c>), the bridge objects, <see cref="TimeProvider"/>
/// and <c>AnalyticsConfig</c> come from the platform, SDK and configuration bindings of the
/// app-wide container.
/// </summary>
public sealed class AnalyticsServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<AnalyticsHub>().FromMethod(static container =>
        {
            var hub = new AnalyticsHub(container.Resolve<IPreferenceStore>(), container.Resolve<TimeProvider>(),
                container.Resolve<ILog>());
            Quillmoor.Analytics.Analytics.Use(hub);
            return hub;
        });
        binder.Bind<TallycartAnalyticsModule>();
        binder.Bind<AmplitudeAnalyticsModule>();
        binder.Bind<AppsFlyerAnalyticsModule>();
        binder.Bind<FirebaseAnalyticsModule>();
        binder.BindInterfacesAndSelfTo<AnalyticsService>();
    }
}
