using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Velquar.Tests.Update;

/// <summary>
/// A self-signed certificate for localhost and 127.0.0.1, and client handlers that trust exactly it. The
/// handlers keep every certificate check; they only swap the system's roots for this one certificate.
/// </summary>
internal sealed class TestCertificate : IDisposable
{
    private readonly X509Certificate2 _withKey;

    public TestCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        _withKey = request.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));
        CertificatePem = _withKey.ExportCertificatePem();
        KeyPem = key.ExportPkcs8PrivateKeyPem();
        Public = X509CertificateLoader.LoadCertificate(_withKey.RawData);
    }

    public string CertificatePem { get; }

    public string KeyPem { get; }

    /// <summary>The certificate without its key: the one root a trusting client accepts.</summary>
    public X509Certificate2 Public { get; }

    /// <summary>Writes the certificate and key as PEM files into <paramref name="folder"/>; returns (cert, key).</summary>
    public (string Certificate, string Key) WritePem(string folder)
    {
        string cert = Path.Combine(folder, "server.crt"), key = Path.Combine(folder, "server.key");
        File.WriteAllText(cert, CertificatePem);
        File.WriteAllText(key, KeyPem);
        return (cert, key);
    }

    /// <summary>A handler that accepts a server only with this certificate (and the right name).</summary>
    public HttpMessageHandler CreateTrustingHandler() => new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            CertificateChainPolicy = new X509ChainPolicy
            {
                TrustMode = X509ChainTrustMode.CustomRootTrust,
                CustomTrustStore = { Public },
                RevocationMode = X509RevocationMode.NoCheck,
            },
        },
    };

    public void Dispose()
    {
        _withKey.Dispose();
        Public.Dispose();
    }
}
