namespace Ridgeline.Ads;

/// <summary>A description of the response to one load.</summary>
public sealed class ResponseInfo
{
    /// <summary>Makes a description.</summary>
    public ResponseInfo(string responseId, string adSource, string? creativeId)
    {
        ResponseId = responseId;
        AdSource = adSource;
        CreativeId = creativeId;
    }

    /// <summary>The response's identifier.</summary>
    public string ResponseId { get; }

    /// <summary>The network that answered.</summary>
    public string AdSource { get; }

    /// <summary>The identifier of the creative that filled the request, or null when none did.</summary>
    public string? CreativeId { get; }

    /// <summary>The response identifier.</summary>
    public string GetResponseId() => ResponseId;

    /// <inheritdoc />
    public override string ToString() =>
        $"{{ \"Response ID\": \"{ResponseId}\", \"Ad Source\": \"{AdSource}\", \"Creative ID\": \"{CreativeId ?? ""}\" }}";
}
