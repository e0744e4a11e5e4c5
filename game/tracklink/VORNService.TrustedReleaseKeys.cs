using System.Security.Cryptography;
using Engine;
using VORN;

namespace Kovarin.Service;

public partial class VORNService
{
    /// <summary>
    /// The public keys whose signatures the app accepts on release firmware, as PEM "PUBLIC KEY" blocks: those
    /// of the stored setting <see cref="SettingKey"/> and of the file <see cref="FileName"/> in the data folder.
    /// Public keys only, so neither place holds a secret. With none configured no release is installed.
    /// </summary>
    public static class TrustedReleaseKeys
    {
        public const string SettingKey = "VORN_TRUSTED_RELEASE_KEYS";

        public const string FileName = "trusted-release-keys.pem";

        private const string PublicKeyLabel = "PUBLIC KEY";
        private const long MaximumFileBytes = 64 * 1024;

        /// <summary>The configured keys' PEM blocks. Main thread.</summary>
        public static List<string> Load()
        {
            var keys = new List<string>();
            AddBlocks(PlayerPrefs.GetString(SettingKey, ""), keys);
            AddBlocks(ReadFile(), keys);
            return keys;
        }

        /// <summary>Whether <paramref name="signingKeyPem"/> is the same public key as one of the configured ones.</summary>
        public static bool IsTrusted(string? signingKeyPem)
        {
            if (string.IsNullOrWhiteSpace(signingKeyPem)) return false;
            byte[]? key = VORN.Utils.CreatePublicKey(signingKeyPem);
            if (key is null) return false;
            foreach (string trusted in Load())
            {
                if (VORN.Utils.CreatePublicKey(trusted) is { } candidate && CryptographicOperations.FixedTimeEquals(candidate, key)) return true;
            }
            return false;
        }

        private static void AddBlocks(string text, List<string> keys)
        {
            ReadOnlySpan<char> rest = text;
            while (PemEncoding.TryFind(rest, out PemFields fields))
            {
                if (rest[fields.Label].SequenceEqual(PublicKeyLabel)) keys.Add(rest[fields.Location].ToString());
                rest = rest[fields.Location.End..];
            }
        }

        private static string ReadFile()
        {
            string path = Path.Combine(Application.PersistentDataPath, FileName);
            try
            {
                var file = new FileInfo(path);
                if (!file.Exists) return "";
                if (file.Length > MaximumFileBytes)
                {
                    Debug.LogWarning("VORNService: " + path + " is too large to be a list of keys; ignored");
                    return "";
                }
                return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("VORNService: cannot read " + path + ": " + e.Message);
                return "";
            }
        }
    }
}
