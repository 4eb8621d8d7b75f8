namespace Ridgeline.Ads;

/// <summary>Why an ad could not be loaded or shown.</summary>
public class AdError
{
    /// <summary>The domain of the SDK's own errors.</summary>
    public const string SdkDomain = "com.ridgeline.ads";

    /// <summary>Makes an error.</summary>
    public AdError(int code, string message, string domain = SdkDomain)
    {
        Code = code;
        Message = message ?? "";
        Domain = domain ?? "";
    }

    /// <summary>The error's number within its domain (see <see cref="AdErrorCodes"/>).</summary>
    public int Code { get; }

    /// <summary>What went wrong, for people.</summary>
    public string Message { get; }

    /// <summary>Who raised the error.</summary>
    public string Domain { get; }

    /// <inheritdoc />
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>An error of a load, with the response that came back, if any.</summary>
public sealed class LoadAdError : AdError
{
    /// <summary>Makes a load error.</summary>
    public LoadAdError(int code, string message, ResponseInfo? responseInfo, string domain = SdkDomain)
        : base(code, message, domain) => ResponseInfo = responseInfo;

    /// <summary>The response of the failed load, or null when none came back.</summary>
    public ResponseInfo? ResponseInfo { get; }

    /// <inheritdoc />
    public override string ToString() =>
        ResponseInfo == null ? base.ToString() : $"{base.ToString()}, Response: {ResponseInfo}";
}

/// <summary>The SDK's error codes.</summary>
public static class AdErrorCodes
{
    /// <summary>Something went wrong inside the SDK.</summary>
    public const int InternalError = 0;

    /// <summary>The request was malformed, for instance without an ad unit identifier.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The request could not reach the ad server.</summary>
    public const int NetworkError = 2;

    /// <summary>The request was fine but no ad was available for it.</summary>
    public const int NoFill = 3;

    /// <summary>The ad had already been shown; an interstitial shows once.</summary>
    public const int AdAlreadyUsed = 4;

    /// <summary>The ad was destroyed before it was shown.</summary>
    public const int AdDestroyed = 5;

    /// <summary>Another full-screen ad is on the screen.</summary>
    public const int FullScreenBusy = 6;

    /// <summary>The ad was loaded but could not be presented.</summary>
    public const int PresentationFailed = 7;

    /// <summary>The SDK was shut down with the application.</summary>
    public const int ShutDown = 8;
}
