namespace Engine.Tests.Support;

/// <summary>What a request carried to the loopback server.</summary>
public sealed record RecordedRequest(string? ContentType, byte[] Body);
