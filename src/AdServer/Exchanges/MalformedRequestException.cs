namespace AdServer.Exchanges;

/// <summary>A request that is not a well-formed form post of its exchange; answered with 400.</summary>
internal sealed class MalformedRequestException(string message) : Exception(message);
