/*
 * Turns the command line into checked settings for the server. Parse collects the option values,
 * checks that the folder exists, has LoadCertificate open the certificate, and only then calls the
 * constructor. Bad arguments and the certificate failures caught here surface as
 * ArgumentException, whose message Main prints above the usage text.
 */
using System.Globalization;
using System.Security.Cryptography.X509Certificates;

namespace ReleaseServer;

/// <summary>What the server serves and how: the releases folder, the TLS certificate and the loopback port.</summary>
public sealed class ReleaseServerOptions
{
    public const string Usage =
        "usage: ReleaseServer --releases DIR --cert FILE [--key FILE] [--port N]\n" +
        "  --releases DIR  one CHANNEL.json per channel, payload files in DIR/payload\n" +
        "  --cert FILE     PEM certificate (with --key FILE for its PEM private key), or a PKCS#12 (.pfx) file;\n" +
        "                  the PKCS#12 password, if any, is read from RELEASE_SERVER_CERT_PASSWORD\n" +
        "  --port N        port on 127.0.0.1 (default 700; 0 picks a free one)";

    public const string PasswordVariable = "RELEASE_SERVER_CERT_PASSWORD";

    public ReleaseServerOptions(string folder, X509Certificate2 certificate, int port)
    {
        // Made absolute here, so later reads do not depend on the working directory.
        Folder = Path.GetFullPath(folder);
        Certificate = certificate;
        Port = port;
    }

    public string Folder { get; }

    public X509Certificate2 Certificate { get; }

    public int Port { get; }

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with the reason when it is wrong.</summary>
    public static ReleaseServerOptions Parse(IReadOnlyList<string> args)
    {
        string? folder = null, cert = null, key = null;
        int port = 700;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Options come as pairs of name and value, so a last name without a value fails here,
            // before it is even checked as known. A repeated option keeps its last value.
            if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value.");
            string value = args[++i];
            switch (name)
            {
                case "--releases": folder = value; break;
                case "--cert": cert = value; break;
                case "--key": key = value; break;
                case "--port":
                    // NumberStyles.None accepts digits only, so "-1" and " 80" fail, which leaves
                    // 0 to 65535.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        throw new ArgumentException($"\"{value}\" is not a port number.");
                    }
                    break;
                default: throw new ArgumentException($"Unknown option {name}.");
            }
        }
        if (folder is null) throw new ArgumentException("--releases is required.");
        if (cert is null) throw new ArgumentException("--cert is required.");
        if (!Directory.Exists(folder)) throw new ArgumentException($"No folder {folder}.");
        return new ReleaseServerOptions(folder, LoadCertificate(cert, key), port);
    }

    private static X509Certificate2 LoadCertificate(string certPath, string? keyPath)
    {
        try
        {
            // The key path picks the format: with one, both files are read as PEM; without one,
            // the certificate file is read as PKCS#12.
            if (keyPath is not null) return X509Certificate2.CreateFromPemFile(certPath, keyPath);
            return X509CertificateLoader.LoadPkcs12FromFile(certPath, Environment.GetEnvironmentVariable(PasswordVariable));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // Rewrapped so that Main's single catch reports it and exits with 2.
            throw new ArgumentException($"Cannot load the certificate {certPath}: {e.Message}", e);
        }
    }
}
