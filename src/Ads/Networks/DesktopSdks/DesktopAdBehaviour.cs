using System.Globalization;

namespace Ads.Networks.DesktopSdks;

/// <summary>
/// What a desktop test SDK does with the next load requests: fill, fail with a message (and, for
/// SDKs that report codes, an error code), or fill after a delay. The running game reads it from an
/// environment variable written as "fill", "fail", "fail:&lt;message or code&gt;" or "delay:&lt;seconds&gt;".
/// </summary>
public sealed record DesktopAdBehaviour(DesktopAdOutcome Outcome, string Message, int ErrorCode, float DelaySeconds)
{
    /// <summary>The message of a failure when none is given.</summary>
    public const string NoFillMessage = "No fill";

    /// <summary>The error code of a failure when none is given: the usual code for "no ad to show".</summary>
    public const int NoFillCode = 204;

    /// <summary>Every load fills on the next frame.</summary>
    public static DesktopAdBehaviour Fill { get; } = new(DesktopAdOutcome.Fill, "", 0, 0f);

    /// <summary>
    /// The behaviour written as a setting that <see cref="TryParse"/> reads back to it: "fill",
    /// "fail:&lt;message&gt;" (with " (code N)" when the code is neither the message nor the no-fill code)
    /// or "delay:&lt;seconds&gt;".
    /// </summary>
    internal string Setting => Describe(Outcome, Message, ErrorCode, DelaySeconds);

    /// <summary>Every load fails on the next frame with <paramref name="message"/> (and, where the SDK reports codes, <paramref name="errorCode"/>).</summary>
    public static DesktopAdBehaviour Fail(string message = NoFillMessage, int errorCode = NoFillCode) =>
        new(DesktopAdOutcome.Fail, message, errorCode, 0f);

    /// <summary>Every load fills after <paramref name="seconds"/> of game time, a finite number zero or more.</summary>
    public static DesktopAdBehaviour Delay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A load delay is a finite number of seconds, zero or more.");
        return new(DesktopAdOutcome.Delay, "", 0, seconds);
    }

    /// <summary>
    /// Reads a setting such as "fill", "fail", "fail:No inventory", "fail:204" or "delay:2.5"
    /// (case-insensitive keyword). A text after "fail:" that is a whole number is the error code
    /// and also the message; any other text is the message with the no-fill code.
    /// </summary>
    public static bool TryParse(string? setting, out DesktopAdBehaviour behaviour)
    {
        behaviour = Fill;
        if (string.IsNullOrWhiteSpace(setting))
            return false;
        string text = setting.Trim();
        int colon = text.IndexOf(':');
        string keyword = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        string? argument = colon < 0 ? null : text[(colon + 1)..].Trim();
        switch (keyword)
        {
            case "fill" when argument is null:
                return true;
            case "fail":
                if (string.IsNullOrEmpty(argument))
                    behaviour = Fail();
                else if (int.TryParse(argument, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int code))
                    behaviour = Fail(argument, code);
                else
                    behaviour = Fail(argument);
                return true;
            case "delay":
                if (float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                    && seconds >= 0f && !float.IsInfinity(seconds))
                {
                    behaviour = Delay(seconds);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static string Describe(DesktopAdOutcome outcome, string message, int errorCode, float delaySeconds) => outcome switch
    {
        DesktopAdOutcome.Fail when errorCode == NoFillCode || message == errorCode.ToString(CultureInfo.InvariantCulture) => "fail:" + message,
        DesktopAdOutcome.Fail => "fail:" + message + " (code " + errorCode.ToString(CultureInfo.InvariantCulture) + ")",
        DesktopAdOutcome.Delay => "delay:" + delaySeconds.ToString("0.###", CultureInfo.InvariantCulture),
        _ => "fill",
    };
}
