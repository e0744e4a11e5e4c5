#:project ../../platform/Platform.csproj

// Makes the day-0 firmware image the game ships: a firmware package of the simulated track, version 1.0,
// signed with a P-256 key made for this run. Only the public key is kept (beside this file and in the track's
// trust list); the private key lives in memory and is gone when the program ends.
//
//     dotnet run tools/firmware/MakeDay0Image.cs
//
// Writes game/assets/TZm58_App_SIGNED_Day0_DFU_20181127.zip, tools/firmware/day0-signing-key.pub.pem and
// platform/TrackSim/Day0SigningKey.cs. Run from anywhere inside the repository.

using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine;
using Platform.TrackSim;

const string ImageName = "TZm58_App_SIGNED_Day0_DFU_20181127.zip";
const string Version = "1.0";
const int BodyBytes = 24 * 1024;
const int BodySeed = 20181127;

string repo = Path.GetFullPath(Path.Combine(ScriptFolder(), "..", ".."));

var random = new RandomGenerator(BodySeed);
var body = new byte[BodyBytes];
for (int i = 0; i < body.Length; i++) body[i] = (byte)random.Next();
byte[] payload = FirmwarePayload.Build(Version, body);

using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
byte[] signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
string publicPem = key.ExportSubjectPublicKeyInfoPem();

if (!FirmwareSignature.Verify(payload, FirmwareSignature.PublicKeyFromPem(publicPem), FirmwareSignature.SignatureBytes(signature)))
    throw new InvalidOperationException("the new signature does not check");

var package = new FirmwarePackage(Version, payload, signature, publicPem);
string imagePath = Path.Combine(repo, "game", "assets", ImageName);
var image = new MemoryStream();
package.Write(image);
if (FirmwarePackage.TryRead(image.ToArray()) is null) throw new InvalidOperationException("the new image does not read back");
File.WriteAllBytes(imagePath, image.ToArray());
File.WriteAllText(Path.Combine(repo, "tools", "firmware", "day0-signing-key.pub.pem"), publicPem + "\n");
File.WriteAllText(Path.Combine(repo, "platform", "TrackSim", "Day0SigningKey.cs"), KeySource(publicPem));
Console.WriteLine("wrote " + imagePath + " (" + new FileInfo(imagePath).Length + " bytes), firmware " + Version);

static string KeySource(string pem)
{
    string lines = string.Join("\n", pem.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "        " + l.Trim()));
    return $$""""
        namespace Platform.TrackSim;

        // Written by tools/firmware/MakeDay0Image.cs with the image it signed; do not edit by hand.
        internal static class Day0SigningKey
        {
            /// <summary>The public key of the shipped day-0 image, trusted by every simulated track.</summary>
            public const string PublicKeyPem = """
        {{lines}}
                """;
        }

        """";
}

static string ScriptFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
