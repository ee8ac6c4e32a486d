using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace AdServer.Hosting.Listening;

/// <summary>
/// The certificate of the server's HTTPS addresses: a PEM file (with its key in the same file or
/// in <see cref="KeyPath"/>) or a PFX (PKCS #12) file. The password is never printed.
/// </summary>
public sealed class ServerCertificate
{
    /// <summary>A certificate file, its key file when the key is a PEM file of its own, and the password of an encrypted key or PFX.</summary>
    public ServerCertificate(string path, string? keyPath = null, string? password = null)
    {
        Path = path;
        KeyPath = keyPath;
        Password = password;
    }

    /// <summary>The certificate: a PEM file, or a PFX file.</summary>
    public string Path { get; }

    /// <summary>The PEM file of the private key; null when it is in <see cref="Path"/>.</summary>
    public string? KeyPath { get; }

    internal string? Password { get; }

    /// <summary>Loads the certificate with its private key.</summary>
    /// <exception cref="CryptographicException">A file is missing, unreadable, or not a certificate with its key.</exception>
    internal X509Certificate2 Load()
    {
        foreach (var file in new[] { Path, KeyPath })
        {
            if (file is not null && !File.Exists(file))
            {
                throw new CryptographicException($"\"{file}\" not found");
            }
        }

        try
        {
            if (!IsPem(Path))
            {
                return X509CertificateLoader.LoadPkcs12FromFile(Path, Password);
            }

            using var pem = string.IsNullOrEmpty(Password)
                ? X509Certificate2.CreateFromPemFile(Path, KeyPath)
                : X509Certificate2.CreateFromEncryptedPemFile(Path, Password, KeyPath);
            // A PEM key is ephemeral, which TLS on some systems refuses; a PKCS #12 round trip makes it a stored one.
            return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new CryptographicException($"\"{Path}\" is not a certificate with its private key: {e.Message}", e);
        }
    }

    /// <summary>Names the files, never the password.</summary>
    public override string ToString() => KeyPath is null ? Path : $"{Path} (key {KeyPath})";

    private static bool IsPem(string path)
    {
        using var reader = new StreamReader(path);
        var start = new char[256];
        var read = reader.ReadBlock(start);
        return new string(start, 0, read).Contains("-----BEGIN", StringComparison.Ordinal);
    }
}
