namespace Squishbox.Testing.Net;

/// <summary>
/// How the server answers one request; <see cref="Hang"/> never answers. <see cref="RawBody"/>, when
/// set, is sent instead of <see cref="Body"/>, for bytes that are not UTF-8. <see cref="Endless"/>
/// sends a body without a length that never ends, until the client hangs up.
/// </summary>
public sealed record Reply(int Status, string Body = "", bool Hang = false, byte[]? RawBody = null, bool Endless = false)
{
    public static readonly Reply Ok = new(200);
}
