using System.Globalization;
using System.Text;

namespace Squishbox.Benchmarks.Sdk;

/// <summary>The stored text of an upload queue holding <c>count</c> events, as the collector client writes it.</summary>
internal static class StoredQueue
{
    public const string KEY = "@ORVANE_SDK/TALLYCART/ED";

    public static string Text(int count, long firstTimestamp)
    {
        var text = new StringBuilder("{");
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(CultureInfo.InvariantCulture,
                $"\"{firstTimestamp + i}\":{{\"Name\":\"squish_progress\",\"Params\":{{\"level\":3,\"toy\":\"bunny\"}},\"Timestamp\":{firstTimestamp + i}}}");
        }

        return text.Append('}').ToString();
    }
}
