namespace DevServer.Api;

/// <summary>
/// Thrown by a handler (or by <see cref="ApiRequest"/> field reads) to refuse a request with a
/// status; the dispatcher turns it into the handler's refusal answer. The message is sent to the
/// client as errorMessage and logged, so it never holds a credential.
/// </summary>
internal sealed class RequestRefusedException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
