using Engine;
using Engine.Imaging;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Service;

public partial class LoaderService
{
    /// <summary>An asset of the scene written into persistent data at start-up.</summary>
    /// <param name="Filename">The file's name under persistent data, also the key of its stored version.</param>
    /// <param name="Asset">A text asset, a texture or a sprite.</param>
    public sealed record CacheAsset(string Filename, object? Asset)
    {
        /// <summary>
        /// A text asset's bytes, or a texture (a sprite's texture) encoded as the file name's extension asks:
        /// JPEG, PNG or EXR. Null for anything else.
        /// </summary>
        public byte[]? Bytes => Asset switch
        {
            TextAsset text => text.Bytes,
            Texture2D texture => Encode(texture),
            Sprite { Texture: Texture2D texture } => Encode(texture),
            _ => null,
        };

        private byte[]? Encode(Texture2D texture)
        {
            string name = Filename.ToLowerInvariant();
            if (name.Contains("jpg") || name.Contains("jpeg")) return texture.EncodeToJPG();
            if (name.Contains("png")) return texture.EncodeToPNG();
            if (name.Contains("exr")) return texture.EncodeToEXR();
            Debug.LogWarning("Texture2D assigned as asset, but file extension is not supported!");
            return null;
        }
    }
}
