using Engine;
using Engine.UI;

/// <summary>An image of the how-to-play pages that holds its sprite only while it is enabled.</summary>
public class DynamicImageHandler : UIBehaviour
{
    public const string Folder = "howToPlay/page-assets/";

    /// <summary>Set in the scene.</summary>
    public string ImageName = "";

    private string filePath = "";
    private Image? image;
    private Sprite? sprite;

    protected override void Awake()
    {
        filePath = Folder + ImageName;
        image = GetComponent<Image>();
    }

    protected override void OnEnable()
    {
        sprite = Resources.Load<Sprite>(filePath);
        if (image is not null) image.Sprite = sprite;
    }

    protected override void OnDisable()
    {
        sprite = null;
        if (image is not null) image.Sprite = null;
        Resources.UnloadUnusedAssets();
    }
}
