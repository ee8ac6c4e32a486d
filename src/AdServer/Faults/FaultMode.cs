namespace AdServer.Faults;

/// <summary>How the server misbehaves, for reliability tests of its clients.</summary>
public enum FaultMode
{
    /// <summary>Answer every request normally.</summary>
    None = 0,

    /// <summary>Answer every protocol request with status 200 and a text that contains "ERROR".</summary>
    RefuseAll,

    /// <summary>Answer every protocol request with <see cref="AdServerFaults.StatusCode"/> and no body.</summary>
    FailWithStatus,

    /// <summary>Wait <see cref="AdServerFaults.Delay"/> before answering each protocol request normally.</summary>
    Slow,

    /// <summary>Answer the five XML exchanges with a document cut short (no closing tag of its root element).</summary>
    MalformedXml,

    /// <summary>Abort the connection of every protocol request without an answer.</summary>
    DropConnection,
}
