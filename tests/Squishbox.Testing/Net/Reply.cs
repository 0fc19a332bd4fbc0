namespace Squishbox.Testing.Net;

/// <summary>How the server answers one request; <see cref="Hang"/> never answers.</summary>
public sealed record Reply(int Status, string Body = "", bool Hang = false)
{
    public static readonly Reply Ok = new(200);
}
