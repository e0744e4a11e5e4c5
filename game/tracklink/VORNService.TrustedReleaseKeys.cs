using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Platform.Java;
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

        /// <summary>
        /// Whether <paramref name="signingKeyPem"/> is the same public key as one of the configured ones. A
        /// configured key that this device cannot use is reported and skipped, so it never keeps the others from
        /// counting. Never throws.
        /// </summary>
        public static bool IsTrusted(string? signingKeyPem)
        {
            if (string.IsNullOrWhiteSpace(signingKeyPem)) return false;
            byte[]? key = KeyBytes(signingKeyPem);
            if (key is null)
            {
                Debug.LogWarning("VORNService: the release's signing key is not a public key this device can use");
                return false;
            }
            List<string> trustedKeys = Load();
            for (int i = 0; i < trustedKeys.Count; i++)
            {
                byte[]? candidate = KeyBytes(trustedKeys[i]);
                if (candidate is null)
                {
                    Debug.LogWarning("VORNService: trusted release key " + (i + 1).ToString(CultureInfo.InvariantCulture)
                        + " of " + trustedKeys.Count.ToString(CultureInfo.InvariantCulture) + " is not a public key this device can use; skipped");
                    continue;
                }
                if (CryptographicOperations.FixedTimeEquals(candidate, key)) return true;
            }
            return false;
        }

        private static byte[]? KeyBytes(string pem)
        {
            try
            {
                return VORN.Utils.CreatePublicKey(pem);
            }
            catch (AndroidJavaException e)
            {
                Debug.LogWarning("VORNService: the plug-in refused a public key: " + e.Message);
                return null;
            }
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
