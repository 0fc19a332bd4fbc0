using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Squishbox.Engine.Logging;

namespace Squishbox.Platform.Desktop.Analytics;

/// <summary>
/// What a desktop provider stand-in received: one JSON object per call, one call per line, in
/// "&lt;provider&gt;.jsonl" of the data folder, each line also written to the log. The file
/// rotates at a size (see <see cref="RotatingFileWriter"/>); a file the disk refuses drops its
/// lines with one warning and never fails the call that was being recorded.
/// </summary>
internal sealed class ProviderCallFile : IDisposable
{
    private readonly string _provider;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly RotatingFileWriter _file;
    private readonly ArrayBufferWriter<byte> _buffer = new();

    public ProviderCallFile(string dataFolder, string provider, ILog log, TimeProvider time,
        long maxFileBytes = RotatingFileWriter.DEFAULT_MAX_BYTES)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _provider = provider;
        _log = log;
        _time = time;
        _file = new RotatingFileWriter(Path.Combine(dataFolder, provider + ".jsonl"), maxFileBytes, log.Warning);
    }

    public string FilePath => _file.FilePath;

    /// <summary>Writes one line: the time, the call's name, then whatever <paramref name="body"/> adds.</summary>
    public void Write(string call, Action<Utf8JsonWriter>? body = null)
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _time.GetUtcNow());
            json.WriteString("call", call);
            body?.Invoke(json);
            json.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        _file.WriteLine(line);
        _log.Info($"[{_provider}] {line}");
    }

    /// <summary>Writes <paramref name="entries"/> as an array of {name, kind, value} in their order.</summary>
    public static void WriteEntries(Utf8JsonWriter json, string property, IEnumerable<KeyValuePair<string, object>> entries)
    {
        json.WriteStartArray(property);
        foreach (var (name, value) in entries)
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            WriteKindAndValue(json, value);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>Writes "kind" and "value" for one dynamically typed value.</summary>
    public static void WriteKindAndValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case string text:
                json.WriteString("kind", "text");
                json.WriteString("value", text);
                break;
            case int int32:
                json.WriteString("kind", "int32");
                json.WriteNumber("value", int32);
                break;
            case long int64:
                json.WriteString("kind", "int64");
                json.WriteNumber("value", int64);
                break;
            case float float32:
                json.WriteString("kind", "float32");
                WriteFloating(json, float32);
                break;
            case double float64:
                json.WriteString("kind", "float64");
                WriteFloating(json, float64);
                break;
            case bool boolean:
                json.WriteString("kind", "boolean");
                json.WriteBoolean("value", boolean);
                break;
            case null:
                json.WriteString("kind", "null");
                json.WriteNull("value");
                break;
            default:
                json.WriteString("kind", value.GetType().Name);
                json.WriteString("value", Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>Writes "value" as a number; JSON has no NaN or infinities, so those go as their text.</summary>
    public static void WriteFloating(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
            json.WriteNumber("value", value);
        else
            json.WriteString("value", value.ToString(CultureInfo.InvariantCulture));
    }

    public static void WriteFloating(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
            json.WriteNumber("value", value);
        else
            json.WriteString("value", value.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose() => _file.Dispose();
}
