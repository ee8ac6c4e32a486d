using Engine.Diagnostics;
using Engine.Resources;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// Loads and checks a settings record on behalf of one of the <see cref="SettingsOwners"/>.
/// Every class that needs its record calls <see cref="LoadSettings{T}"/> with its own row, so the
/// messages and rules live in one place.
/// </summary>
internal sealed class AdSettingsLoader
{
    private readonly SettingsResourceReader reader;
    private readonly Log log;

    public AdSettingsLoader(ResourceStore resources, Log log)
    {
        reader = new SettingsResourceReader(resources);
        this.log = log;
    }

    /// <summary>
    /// The owner's record after its check. A missing record, an empty app id for the device or an
    /// empty AppLovin SDK key raise an <see cref="InvalidOperationException"/>; empty ad unit ids
    /// log a warning and the record is returned as it is.
    /// </summary>
    public T LoadSettings<T>(SettingsOwner<T> owner, Device CURR_DEVICE) where T : class
    {
        var settings = reader.Find<T>(owner.SettingFile)
            ?? throw new InvalidOperationException(owner.Prefix + owner.MissingText);
        owner.Check(owner.Prefix, settings, owner.CheckedDevice(settings, CURR_DEVICE), log);
        return settings;
    }

    /// <summary>A record without its check, or null when the app ships none (the supported-modules rule needs this).</summary>
    public T? Find<T>(string settingFile) where T : class => reader.Find<T>(settingFile);
}
