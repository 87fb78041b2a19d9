/// <summary>
/// Hands a request body to the game server and promises exactly one of the two callbacks: the reply text, or the
/// error of a request that got no reply.
/// </summary>
public interface IGatewayClient
{
    void Send(Body body, Action<string>? onReply, Action<string>? onError, bool needSession);
}

/// <summary>The game's gateway client: the request tool's queue with the standard headers of the moment.</summary>
public sealed class RequestToolGatewayClient : IGatewayClient
{
    public static readonly RequestToolGatewayClient Shared = new();

    public void Send(Body body, Action<string>? onReply, Action<string>? onError, bool needSession) =>
        HttpRequestTool.SendMessage(body, onReply, onError, null, needSession);
}
