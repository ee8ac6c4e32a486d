/*
 * Starts real servers on loopback and checks where they listen and with which certificate, then
 * checks the parsing and client grouping behind it without a server. The server tests put
 * addresses and certificate into an AdServerNetwork, pass it to RunningServer.StartAsync and talk
 * to the addresses the running server reports. Those addresses ask for port 0, so the system picks
 * a free port and the real one is known only after the start. The remaining theories call
 * ListenAddress.Parse and ClientPartition.Of directly.
 */
using System.Net;
using AdServer.Hosting.Listening;
using AdServer.Hosting.RateLimiting;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>Where the server listens: several addresses, IPv6, and HTTPS with a certificate from PEM or PFX files.</summary>
public sealed class ListeningTests
{
    [Fact]
    public async Task Every_address_given_answers_the_probe_ipv4_and_ipv6()
    {
        // Port 0 lets both listeners take any free port, so a test run does not collide with a
        // server already on the machine.
        var network = new AdServerNetwork { Listen = [ListenAddress.Parse("http://127.0.0.1:0"), ListenAddress.Parse("http://[::1]:0")] };
        await using var server = await RunningServer.StartAsync(network: network);

        Assert.Equal(2, server.Server.Addresses.Count);
        // The order given is kept: the first address is the base address, and the IPv6 one comes
        // second.
        Assert.Equal(server.Server.Addresses[0], server.Server.BaseAddress);
        Assert.Equal("[::1]", server.Server.Addresses[1].Host);
        foreach (var address in server.Server.Addresses)
        {
            using var client = new HttpClient { BaseAddress = address };
            Assert.Equal(Hosting.AdServerRoutes.ProbeText, await client.GetStringAsync(""));
        }
    }

    public static TheoryData<string, bool> Certificates => new()
    {
        { "pem and key", false },
        { "pem with encrypted key", true },
        { "combined pem", false },
        { "pfx", true },
    };

    [Theory]
    [MemberData(nameof(Certificates))]
    public async Task An_https_address_serves_the_exchanges_with_the_certificate_given(string form, bool withPassword)
    {
        using var certificate = new TestCertificate();
        var password = withPassword ? TestCertificate.Password : null;
        // The last arm takes whatever the others do not name, which today is "pfx". A new row in
        // Certificates needs its own arm here, or it would quietly test the PFX file again.
        var given = form switch
        {
            "pem and key" => new ServerCertificate(certificate.CertificatePem, certificate.KeyPem),
            "pem with encrypted key" => new ServerCertificate(certificate.CertificatePem, certificate.EncryptedKeyPem, password),
            "combined pem" => new ServerCertificate(certificate.CombinedPem),
            _ => new ServerCertificate(certificate.Pfx, password: password),
        };
        var network = new AdServerNetwork { Listen = [ListenAddress.Parse("https://127.0.0.1:0")], Certificate = given };
        await using var server = await RunningServer.StartAsync(network: network);

        Assert.Equal("https", server.Server.BaseAddress.Scheme);
        using var client = certificate.Client(server.Server.BaseAddress);
        var text = await client.GetStringAsync("");
        Assert.Equal(Hosting.AdServerRoutes.ProbeText, text);
        // A form post goes through the same TLS client, so the certificate is shown to work for an
        // exchange with a body and not just for the probe.
        using var report = await client.PostAsync("AppAds/Report.php", new FormUrlEncodedContent(ReportRows.Form("101", 1, 0, 6, "tls").Select(f => KeyValuePair.Create(f.Name, f.Value))));
        Assert.Equal(HttpStatusCode.OK, report.StatusCode);
        Assert.DoesNotContain(TestCertificate.Password, network.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_wrong_certificate_password_or_a_missing_file_fails_the_start_with_its_reason()
    {
        using var certificate = new TestCertificate();
        // Each pair is a certificate that cannot be loaded and a fragment its failure must
        // contain. A wrong key password is reported under the certificate's file, cert.pem.
        foreach (var (given, reason) in new[]
        {
            (new ServerCertificate(certificate.Pfx, password: "wrong"), "cert.pfx"),
            (new ServerCertificate(certificate.CertificatePem, certificate.EncryptedKeyPem, "wrong"), "cert.pem"),
            (new ServerCertificate(certificate.CertificatePem + ".missing"), "not found"),
        })
        {
            var network = new AdServerNetwork { Listen = [ListenAddress.Parse("https://127.0.0.1:0")], Certificate = given };
            var failure = await Assert.ThrowsAsync<System.Security.Cryptography.CryptographicException>(() => RunningServer.StartAsync(network: network));
            Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
            // The password tried is the word "wrong", so this shows that the message does not
            // repeat it.
            Assert.DoesNotContain("wrong", failure.Message, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { "http://127.0.0.1:47811", "http://127.0.0.1:47811" },
        { "https://[::]:443/", "https://[::]:443" },
        { "http://*:8080", "http://*:8080" },
        { "http://localhost:0", "http://127.0.0.1:0" },
        { "http://192.0.2.10:80", "http://192.0.2.10:80" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Addresses_read_as_written(string text, string expected) => Assert.Equal(expected, ListenAddress.Parse(text).ToString());

    /// <summary>
    /// In order: no scheme, a scheme other than http or https, no port, a port above 65535, a host
    /// name, IPv6 without brackets, and IPv4 inside them.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:80")]
    [InlineData("ftp://127.0.0.1:21")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:65536")]
    [InlineData("http://example.com:80")]
    [InlineData("http://::1:80")]
    [InlineData("http://[127.0.0.1]:80")]
    public void Other_addresses_are_refused(string text) => Assert.Throws<FormatException>(() => ListenAddress.Parse(text));

    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as the IPv4 client. Other IPv6 addresses keep their
    /// first 64 bits, so 2001:db8:1:2:3:4:5:6 becomes 2001:db8:1:2:: and hosts of one network share
    /// a count.
    /// </summary>
    [Theory]
    [InlineData("198.51.100.7", "198.51.100.7")]
    [InlineData("::ffff:198.51.100.7", "198.51.100.7")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::")]
    public void A_client_is_counted_by_its_ipv4_address_or_ipv6_network(string address, string key) =>
        Assert.Equal(IPAddress.Parse(key), ClientPartition.Of(IPAddress.Parse(address)));
}
