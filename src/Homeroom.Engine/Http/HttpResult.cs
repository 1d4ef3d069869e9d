namespace Homeroom.Engine.Http;

/// <summary>How an <see cref="HttpGet"/> ended.</summary>
public enum HttpResult
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>A success status and a body read in full as text.</summary>
    Success,

    /// <summary>No connection: a bad address, the host not found or unreachable, the connection lost, a timeout, or aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status (or a redirect that is not followed).</summary>
    ProtocolError,

    /// <summary>The body could not be used: over the size limit or not UTF-8 text.</summary>
    DataProcessingError,
}
