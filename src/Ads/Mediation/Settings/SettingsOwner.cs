using Engine.Diagnostics;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// One row of the settings table: a class that loads a settings record, the prefix of its
/// messages, the record's file, how it treats a development build, and the check it applies.
/// </summary>
internal sealed class SettingsOwner<T> where T : class
{
    internal SettingsOwner(string prefix, string settingFile, string missingText, Func<T, Device, Device> checkedDevice, Action<string, T, Device, Log> check)
    {
        Prefix = prefix;
        SettingFile = settingFile;
        MissingText = missingText;
        CheckedDevice = checkedDevice;
        Check = check;
    }

    /// <summary>Starts every message, directly followed by " ERROR 00: " or " ERROR 01: ".</summary>
    public string Prefix { get; }

    /// <summary>The <see cref="AdSetting"/> constant naming the record's resource.</summary>
    public string SettingFile { get; }

    /// <summary>The ERROR 00 text raised when the app ships no record.</summary>
    internal string MissingText { get; }

    /// <summary>The device whose values are checked, given the record and the device asked for.</summary>
    internal Func<T, Device, Device> CheckedDevice { get; }

    /// <summary>Raises the record's errors and logs its warnings for the checked device.</summary>
    internal Action<string, T, Device, Log> Check { get; }
}
