/*
 * Runs segment, condition and performed-event checks against the property objects of a real SDK
 * runtime rather than hand-made ones. A test first sets user properties or tracks events through
 * the runtime, then builds a checker from a small document and asks `IsFit`. The runtime is
 * offline, so the geolocation lookup has no answer to give.
 */
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra.Conditions.Checkers;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

// The checks against the SDK's own device and user properties, as an activation sees them.
public sealed class SdkPropertiesCheckTests : IDisposable
{
    private readonly PivotraWorld _world = new(online: false);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("string", "device_country", "=", "us", true)]
    [InlineData("string", "device_locale", "=", "en", true)]
    [InlineData("string", "os", "=", "android", true)]
    [InlineData("version", "app_version", ">=", "1.3.9", true)]
    [InlineData("numeric", "session_number", ">=", "2", true)]
    [InlineData("string", "session_number", "=", "3", true)]
    [InlineData("string", "device_vendor", "=", "override", true)]
    [InlineData("string", "device_vendor", "=", "acme", false)]
    public void Segments_read_device_properties_overlaid_by_user_properties(string type, string option, string op, string value, bool expected)
    {
        _world.Run(() =>
        {
            // The number 3 is matched by a numeric row (at least 2) and by a string row (equal to
            // "3"), so the segment's type decides how the value is compared.
            _world.Runtime.UserProps.SetUserProperty("session_number", 3);
            // This value hides the device's own vendor: the row asking for "override" fits and the
            // one asking for "acme" does not.
            _world.Runtime.UserProps.SetUserProperty("device_vendor", "override");
        });
        // A numeric segment carries its value as a number in the document, so "2" is parsed first;
        // the other types keep the text.
        var segment = new SegmentChecker(Documents.Segment(type, option, op, type == "numeric" ? double.Parse(value, System.Globalization.CultureInfo.InvariantCulture) : value));

        Assert.Equal(expected, segment.IsFit(_world.Runtime.DeviceProps, _world.Runtime.UserProps));
    }

    [Fact]
    public void The_geolocation_keys_are_present_even_when_the_lookup_failed()
    {
        var set = new Condition(Documents.Condition(1, 1, Documents.Segment("string", "geo_city", "set")));
        var compared = new Condition(Documents.Condition(2, 1, Documents.Segment("string", "geo_city", "=", "Berlin")));

        // "set" asks whether the key is there, not whether it has a value, so a city of none still
        // fits.
        Assert.True(set.IsFit(_world.Runtime.DeviceProps, _world.Runtime.UserProps));
        // A none value compared as text is a fault of the check: it ends the activation.
        Assert.Throws<InvalidDataException>(() => compared.IsFit(_world.Runtime.DeviceProps, _world.Runtime.UserProps));
    }

    [Fact]
    public void Performed_events_count_what_the_sdk_tracked()
    {
        _world.Run(() =>
        {
            _world.Runtime.UserProps.TrackEvent("level_start");
            _world.Runtime.UserProps.TrackEvent("level_start");
        });

        Assert.True(new PerformedEventChecker(Documents.PerformedEvent("level_start", "=", 2)).IsFit(_world.Runtime.UserProps));
        Assert.True(new PerformedEventChecker(Documents.PerformedEvent("level_end", "not_set", 0)).IsFit(_world.Runtime.UserProps));
        // An event that was never tracked does not count as zero here: "<" 5 is false, and
        // "not_set" is the operator that matches its absence.
        Assert.False(new PerformedEventChecker(Documents.PerformedEvent("level_end", "<", 5)).IsFit(_world.Runtime.UserProps));
    }
}
