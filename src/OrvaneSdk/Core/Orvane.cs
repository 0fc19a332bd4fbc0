using OrvaneSdk.Core.DeviceProperties;
using OrvaneSdk.Core.UserProperties;

namespace OrvaneSdk.Core;

/// <summary>
/// The SDK's process-wide entry point: a thin façade over the current <see cref="OrvaneRuntime"/>,
/// which the composition installs once with <see cref="Use"/>.
/// </summary>
public static class Orvane
{
    private static OrvaneRuntime? _runtime;

    /// <summary>The installed runtime; fails when none was installed.</summary>
    public static OrvaneRuntime Runtime =>
        _runtime ?? throw new InvalidOperationException("No Orvane runtime is installed; call Orvane.Use first");

    public static bool IsInitialized => _runtime?.IsInitialized ?? false;

    public static string? Token => Runtime.Token;

    public static DeviceProps DeviceProps => Runtime.DeviceProps;

    public static UserProps UserProps => Runtime.UserProps;

    /// <summary>Makes <paramref name="runtime"/> the process's SDK state.</summary>
    public static void Use(OrvaneRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    public static Task Initialize(string token) => Runtime.Initialize(token);

    public static void SetAppsFlyerIdGetter(Func<string?>? getter) => Runtime.SetAppsFlyerIdGetter(getter);
}
