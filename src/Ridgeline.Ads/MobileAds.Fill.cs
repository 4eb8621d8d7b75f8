/*
 * Settles the outcome of an ad request before its latency starts. LoadInterstitialAd calls Decide
 * first, then hands the finished Outcome to a worker that only delivers it. Decide rejects bad
 * input, rolls for a network error, rolls for fill, then has Pick choose a creative. The rolls and
 * the pick share one seeded random source, so their order is part of what makes a run repeatable.
 */
namespace Ridgeline.Ads;

public sealed partial class MobileAds
{
    internal const string AdSourceName = "Ridgeline house ads";

    /// <summary>What a request will get, decided on the caller's thread so a seeded run repeats whatever the worker timing.</summary>
    internal readonly record struct Outcome(HouseAd? Creative, ResponseInfo? Response, LoadAdError? Error);

    internal Outcome Decide(string? adUnitId, AdRequest? request, AdFormats format)
    {
        if (_disposed)
            return Failed(AdErrorCodes.ShutDown, "The SDK has been shut down.", withResponse: false);
        if (string.IsNullOrWhiteSpace(adUnitId))
            return Failed(AdErrorCodes.InvalidRequest, "Invalid request: the ad unit identifier is empty.", withResponse: false);
        if (request == null)
            return Failed(AdErrorCodes.InvalidRequest, "Invalid request: no ad request was given.", withResponse: false);
        // Rolled before fill, so the two rates multiply: with the defaults, 0.95 * 0.9 = 0.855 of
        // valid requests pass both rolls.
        if (Roll(Options.LoadFailureRate))
            return Failed(AdErrorCodes.NetworkError, "Network error: the ad server could not be reached.", withResponse: false);
        // A missed roll and a catalogue with nothing of this format both end as no fill.
        var creative = Roll(Options.FillRate) ? Pick(request, format) : null;
        if (creative == null)
            return Failed(AdErrorCodes.NoFill, "No fill: no ad is available for this request.", withResponse: true);
        return new Outcome(creative, new ResponseInfo(NextResponseId(), AdSourceName, creative.Id), null);
    }

    private Outcome Failed(int code, string message, bool withResponse) =>
        new(null, null, new LoadAdError(code, message, withResponse ? new ResponseInfo(NextResponseId(), AdSourceName, null) : null));

    /// <summary>A creative of the format, preferring those that share a keyword with the request.</summary>
    private HouseAd? Pick(AdRequest request, AdFormats format)
    {
        var catalogue = Options.Catalogue;
        var matching = 0;
        var suitable = 0;
        foreach (var ad in catalogue)
        {
            if (ad == null || (ad.Formats & format) == 0)
                continue;
            suitable++;
            if (Matches(ad, request))
                matching++;
        }
        if (suitable == 0)
            return null;
        var preferMatching = matching > 0;
        int choice;
        // Random is not thread-safe, so draws are made under the lock that Roll also takes.
        lock (_gate)
            choice = _random.Next(preferMatching ? matching : suitable);
        foreach (var ad in catalogue)
        {
            // Must accept exactly the ads counted above, or choice could outlast the loop.
            if (ad == null || (ad.Formats & format) == 0 || (preferMatching && !Matches(ad, request)))
                continue;
            // With choice 1, the first accepted ad lowers it to 0 and the second is returned.
            if (choice-- == 0)
                return ad;
        }
        return null;
    }

    private static bool Matches(HouseAd ad, AdRequest request)
    {
        foreach (var keyword in ad.Keywords)
            if (request.Keywords.Contains(keyword))
                return true;
        return false;
    }
}
