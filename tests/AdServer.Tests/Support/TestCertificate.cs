/*
 * Creates a fresh RSA key and self-signed certificate and writes them to a temporary folder in
 * several forms: separate PEM files, an encrypted key, a combined PEM and a PKCS#12 file.
 * Everything is written in the constructor, so the paths are ready as soon as the object exists,
 * and they stop being valid when Dispose deletes the folder. Client builds an HttpClient that
 * accepts a server only by the recorded thumbprint.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace AdServer.Tests.Support;

/// <summary>A self-signed certificate for 127.0.0.1, ::1 and localhost, written to files as the server may be given it.</summary>
public sealed class TestCertificate : IDisposable
{
    public const string Password = "pass-for-the-test-key";

    private readonly TempFolder folder = new();

    public TestCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Clients match the host against these names, so the loopback addresses are listed as IP
        // entries beside the DNS name.
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The validity starts five minutes back so that a small clock difference does not make the
        // certificate not yet valid.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        Thumbprint = certificate.Thumbprint;
        File.WriteAllText(CertificatePem, certificate.ExportCertificatePem());
        File.WriteAllText(KeyPem, key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(EncryptedKeyPem, key.ExportEncryptedPkcs8PrivateKeyPem(Password, new PbeParameters(PbeEncryptionAlgorithm.Aes256Cbc, HashAlgorithmName.SHA256, 100_000)));
        File.WriteAllText(CombinedPem, certificate.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem());
        // This export carries the private key as well, since CreateSelfSigned attaches it to the
        // certificate, whereas ExportCertificatePem writes the certificate alone.
        File.WriteAllBytes(Pfx, certificate.Export(X509ContentType.Pkcs12, Password));
    }

    public string Thumbprint { get; }

    public string CertificatePem => folder.File("cert.pem");

    public string KeyPem => folder.File("key.pem");

    public string EncryptedKeyPem => folder.File("key-encrypted.pem");

    public string CombinedPem => folder.File("combined.pem");

    public string Pfx => folder.File("cert.pfx");

    /// <summary>A client that trusts this certificate and no other.</summary>
    public HttpClient Client(Uri baseAddress) => new(new HttpClientHandler
    {
        ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == Thumbprint,
    })
    {
        BaseAddress = baseAddress,
        Timeout = TimeSpan.FromSeconds(30),
    };

    public void Dispose() => folder.Dispose();
}
