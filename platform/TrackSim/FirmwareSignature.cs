using System.Formats.Asn1;
using System.Security.Cryptography;

namespace Platform.TrackSim;

/// <summary>
/// Signatures of firmware payloads: ECDSA over P-256 with SHA-256 (signature as r||s or DER), or RSA (2048 bits
/// or more) PKCS#1 v1.5 with SHA-256. Keys travel as PEM text and are checked as their SubjectPublicKeyInfo bytes.
/// Nothing here throws on bad input: a key that does not parse, or names a curve or algorithm this machine's
/// cryptography does not offer, is null; a signature that does not check is false.
/// </summary>
public static class FirmwareSignature
{
    private const string P256Oid = "1.2.840.10045.3.1.7";
    private const int P256SignatureLength = 64;
    private const int MinimumRsaBits = 2048;

    /// <summary>The SubjectPublicKeyInfo bytes of a PEM public key of a supported kind, or null.</summary>
    public static byte[]? PublicKeyFromPem(string? pem)
    {
        if (string.IsNullOrWhiteSpace(pem)) return null;
        try
        {
            using var ecdsa = ECDsa.Create();
            ecdsa.ImportFromPem(pem);
            return IsP256(ecdsa) ? ecdsa.ExportSubjectPublicKeyInfo() : null;
        }
        catch (Exception e) when (IsUnusableKey(e))
        {
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportFromPem(pem);
            return rsa.KeySize >= MinimumRsaBits ? rsa.ExportSubjectPublicKeyInfo() : null;
        }
        catch (Exception e) when (IsUnusableKey(e))
        {
            return null;
        }
    }

    /// <summary>The signature as the check reads it: an ECDSA signature in DER becomes r||s; anything else is copied.</summary>
    public static byte[] SignatureBytes(byte[] signature)
    {
        ArgumentNullException.ThrowIfNull(signature);
        try
        {
            var reader = new AsnReader(signature, AsnEncodingRules.DER);
            AsnReader sequence = reader.ReadSequence();
            byte[] r = sequence.ReadIntegerBytes().ToArray();
            byte[] s = sequence.ReadIntegerBytes().ToArray();
            sequence.ThrowIfNotEmpty();
            reader.ThrowIfNotEmpty();
            var raw = new byte[P256SignatureLength];
            return Fixed(r, raw.AsSpan(0, 32)) && Fixed(s, raw.AsSpan(32, 32)) ? raw : (byte[])signature.Clone();
        }
        catch (AsnContentException)
        {
            return (byte[])signature.Clone();
        }
    }

    /// <summary>Whether <paramref name="signature"/> signs <paramref name="payload"/> under the key (SubjectPublicKeyInfo bytes).</summary>
    public static bool Verify(byte[]? payload, byte[]? publicKey, byte[]? signature)
    {
        if (payload is null || publicKey is null || signature is null || signature.Length == 0) return false;
        try
        {
            using var ecdsa = ECDsa.Create();
            ecdsa.ImportSubjectPublicKeyInfo(publicKey, out int read);
            if (read != publicKey.Length || !IsP256(ecdsa)) return false;
            var format = signature.Length == P256SignatureLength ? DSASignatureFormat.IeeeP1363FixedFieldConcatenation : DSASignatureFormat.Rfc3279DerSequence;
            return ecdsa.VerifyData(payload, signature, HashAlgorithmName.SHA256, format);
        }
        catch (Exception e) when (IsUnusableKey(e))
        {
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(publicKey, out int read);
            return read == publicKey.Length && rsa.KeySize >= MinimumRsaBits
                && rsa.VerifyData(payload, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (Exception e) when (IsUnusableKey(e))
        {
            return false;
        }
    }

    // A curve the platform's cryptography lacks is refused with PlatformNotSupportedException, not a
    // CryptographicException, so it has to be named here or it escapes to whoever asked.
    private static bool IsUnusableKey(Exception e) => e is CryptographicException or ArgumentException or PlatformNotSupportedException;

    private static bool IsP256(ECDsa ecdsa) => ecdsa.ExportParameters(false).Curve.Oid?.Value == P256Oid;

    /// <summary>A DER integer (maybe with a leading zero) into a 32-byte big-endian field.</summary>
    private static bool Fixed(byte[] integer, Span<byte> field)
    {
        ReadOnlySpan<byte> digits = integer;
        while (digits.Length > 1 && digits[0] == 0) digits = digits[1..];
        if (digits.Length > field.Length) return false;
        digits.CopyTo(field[(field.Length - digits.Length)..]);
        return true;
    }
}
