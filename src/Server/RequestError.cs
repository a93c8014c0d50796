namespace Server;

/// <summary>A request the server refuses with a 4xx status and an empty body.</summary>
public sealed class RequestError(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;

    public static RequestError Bad(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
