/*
 * Checks the records that read uploads on the receiving side, in both directions. One test drives
 * a real SDK against a loopback server and parses the bodies it sent, so a change of the wire
 * format on either side shows up here. The others feed handwritten bodies to the readers and
 * compare the reason given for each refusal. Those bodies are written with single quotes around a
 * valid common head and turned into real JSON just before they are read.
 */
using System.Text;
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra.Wire;
using OrvaneSdk.Tallycart.Wire;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Net;

namespace OrvaneSdk.Tests.Tallycart;

// The service reads uploads with these records: what the SDK really sends must read back whole,
// and anything else must be refused with its reason.
public sealed class WireRecordsTests : IDisposable
{
    private readonly LoopbackHttpServer _collector = new();
    private readonly SdkFixture _sdk;

    public WireRecordsTests()
    {
        _sdk = new SdkFixture(new MemoryPreferenceStore(), new OrvaneOptions { CollectorUrl = _collector.BaseUrl });
    }

    public void Dispose()
    {
        _sdk.Dispose();
        _collector.Dispose();
    }

    [Fact]
    public void The_uploads_the_sdk_sends_read_back_with_every_member()
    {
        _sdk.Start();
        // Passes the start-up upload, which carries properties only; this is why a single event
        // upload is expected below.
        _sdk.StepFor(1);
        var at = _sdk.NowMs;
        // All three calls run in one go with no clock step between them, so both events carry the
        // time read into "at".
        _sdk.OnMain(() =>
        {
            _sdk.Tallycart.TrackEvent("level_start", new OrderedDictionary<string, object?> { ["level"] = 3, ["ratio"] = 0.5, ["name"] = "Bob" });
            _sdk.Tallycart.TrackEvent("level_start", null);
            _sdk.Tallycart.SetUserProperty("cohort", "b");
        });
        _sdk.StepFor(3.5);

        var events = EventBatch.Read(_collector.RequestsTo(EventBatch.PATH).Single().Body);
        Assert.Equal(_sdk.Runtime.DeviceProps.GetIDFM(), events.Device.Idfm);
        Assert.Equal(("android", "1.4.0", "13"), (events.Device.Platform, events.AppVersion, events.OsVersion));
        // The parameters are compared as JSON text: their order and number format must survive,
        // and missing parameters must stay null instead of becoming an empty object.
        Assert.Equal(
            [new CollectedEvent("level_start", """{"level":3,"ratio":0.5,"name":"Bob"}""", at), new CollectedEvent("level_start", null, at)],
            events.Events);

        // The last property upload, because the first one holds the __last_session__ of the start.
        var properties = UserPropertyBatch.Read(_collector.RequestsTo(UserPropertyBatch.PATH)[^1].Body);
        Assert.Equal(events.Device, properties.Device);
        // Only the beginning is compared: the queued property comes first and the device members
        // follow it.
        Assert.StartsWith("""{"cohort":"b","__app_version__":"1.4.0",""", properties.PropertiesJson, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs of a body and the reason for refusing it. Apart from the first, each row starts from
    /// the valid head made by Body and breaks one rule, so the reason cannot stem from another
    /// fault. The doubled backslash in the last row leaves a JSON escape for the reader to decode.
    /// </summary>
    public static TheoryData<string, string> RefusedEventBodies => new()
    {
        { "[]", "the event upload must be a JSON object" },
        { Body("'events':[]").Replace("'idfm':'m',", "", StringComparison.Ordinal), "the event upload lacks the member \"idfm\"" },
        { Body("'events':[]").Replace("'idfm':'m'", "'idfm':''", StringComparison.Ordinal), "Member \"idfm\" of the event upload is empty" },
        { Body("'events':{}"), "Member \"events\" of the event upload must be an array" },
        { Body("'events':[],'extra':1"), "the event upload has the unknown member \"extra\"" },
        { Body("'events':[{'event_name':'a','event_params':[],'event_time_ms':1}]"), "Member \"event_params\" of an event must be an object or null" },
        { Body("'events':[{'event_name':'a','event_params':null,'event_time_ms':1.5}]"), "Member \"event_time_ms\" of an event must be an integer" },
        { Body("'events':[{'event_name':7,'event_params':null,'event_time_ms':1}]"), "Member \"event_name\" of an event must be a string" },
        { Body("'events':[{'event_name':'a','event_params':null}]"), "an event lacks the member \"event_time_ms\"" },
        { Body("'events':[],'events':[]"), "the event upload has the member \"events\" twice" },
        { Body("'events':[{'event_name':'a\\u0000b','event_params':null,'event_time_ms':1}]"), "Member \"event_name\" of an event holds a NUL character" },
    };

    [Theory]
    [MemberData(nameof(RefusedEventBodies))]
    public void A_malformed_event_upload_is_refused_with_its_reason(string body, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => EventBatch.Read(Encoding.UTF8.GetBytes(body.Replace('\'', '"'))));
        // Case is ignored, so a row can name "the event upload" in lower case even where the
        // message opens with it as a capitalised sentence.
        Assert.Equal(reason, error.Message, ignoreCase: true);
    }

    [Fact]
    public void A_variant_report_reads_its_variants_in_order_and_refuses_a_fractional_id()
    {
        // The ids are deliberately not in ascending order, so a reader that sorted them would
        // fail.
        var report = VariantReport.Read(Encoding.UTF8.GetBytes("""{"idfa":"","idfv":"v","idfm":"m","variants":[{"experiment_id":4,"variant_id":2},{"experiment_id":1,"variant_id":9}]}"""));
        Assert.Equal([new ReportedVariant(4, 2), new ReportedVariant(1, 9)], report.Variants);

        // 4.5 must be refused, not rounded to a neighbouring experiment's id.
        var error = Assert.Throws<InvalidDataException>(() => VariantReport.Read(Encoding.UTF8.GetBytes("""{"idfa":"","idfv":"v","idfm":"m","variants":[{"experiment_id":4.5,"variant_id":2}]}""")));
        Assert.Equal("Member \"experiment_id\" of a reported variant must be a 32-bit integer", error.Message);
    }

    /// <summary>
    /// Appends the given members to a complete head and closes the object. The text must hold at
    /// least one member, because a comma precedes it. Rows above replace 'idfm':'m' literally, so
    /// that spelling has to stay.
    /// </summary>
    private static string Body(string rest) =>
        "{'platform':'android','idfa':'','idfv':'v','idfm':'m','appsflyer_uid':'','app_version':'1','os_version':'13'," + rest + "}";
}
