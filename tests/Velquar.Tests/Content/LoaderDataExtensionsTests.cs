/*
 * Checks the JSON text that ToJson gives for single objects and lists, parsing it back where names
 * contain characters that need escaping.
 */
using System.Text.Json;
using Engine;
using Kovarin;

namespace Velquar.Tests.Content;

public class LoaderDataExtensionsTests
{
    [Theory]
    [InlineData("Box")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("a\",\"Size\":99,\"x\":\"")]
    [InlineData("line\nbreak")]
    public void NameIsTheFirstMemberAndReadsBackExactly(string name)
    {
        var record = new LoaderTestRecord { Name = name, Size = 3 };

        using var json = JsonDocument.Parse(record.ToJson());

        var members = json.RootElement.EnumerateObject().ToList();
        Assert.Equal(["name", "Size"], members.Select(m => m.Name));
        Assert.Equal(name, members[0].Value.GetString());
        Assert.Equal(3, members[1].Value.GetInt32());
    }

    [Fact]
    public void ObjectWithoutFieldsAndListsGiveTheirShortForms()
    {
        Assert.Equal("{\"name\":\"Box\"}", new TextAsset("ignored", "Box").ToJson());
        // An empty list gives empty text, not "[]", so a caller can't parse the result unseen.
        Assert.Equal("", new List<LoaderTestRecord>().ToJson());
        Assert.Equal("[{\"name\":\"a\",\"Size\":1},{\"name\":\"b\",\"Size\":2}]",
            new List<LoaderTestRecord> { new() { Name = "a", Size = 1 }, new() { Name = "b", Size = 2 } }.ToJson());
    }
}
