using System.Formats.Asn1;
using System.Security.Cryptography;

namespace Velquar.Testing;

/// <summary>PEM public keys that parse as PEM but that this machine's cryptography cannot use.</summary>
internal static class UnusableKeys
{
    /// <summary>An EC public key on a named curve that OpenSSL does not know (its import throws PlatformNotSupportedException).</summary>
    public static string UnknownCurvePem(string curveOid = "1.3.6.1.4.1.3029.1.5.1")
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        ECParameters parameters = key.ExportParameters(false);
        var point = new byte[65];
        point[0] = 4;
        parameters.Q.X!.CopyTo(point, 1);
        parameters.Q.Y!.CopyTo(point, 33);
        var writer = new AsnWriter(AsnEncodingRules.DER);
        using (writer.PushSequence())
        {
            using (writer.PushSequence())
            {
                writer.WriteObjectIdentifier("1.2.840.10045.2.1");
                writer.WriteObjectIdentifier(curveOid);
            }
            writer.WriteBitString(point);
        }
        return PemEncoding.WriteString("PUBLIC KEY", writer.Encode());
    }
}
