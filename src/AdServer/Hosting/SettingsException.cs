namespace AdServer.Hosting;

/// <summary>Settings that each read well but do not fit together (an https address without a certificate, half a credential).</summary>
internal sealed class SettingsException(string message) : FormatException(message);
