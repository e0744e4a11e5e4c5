using Kovarin.UI;

namespace Kovarin;

/// <summary>The play guide's page list: each page's content template and the key of its video.</summary>
public sealed class HowToPlayPages
{
    public List<HowToPlayPageData> PageData = [];

    public int NumPages => PageData.Count;
}
