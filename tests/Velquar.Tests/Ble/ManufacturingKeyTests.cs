/*
 * Checks which manufacturing key Load picks: the stored setting when it decodes to exactly 64
 * bytes, otherwise the built-in key, with no exception for bad text.
 */
using Engine;
using Engine.Hosting;
using VORN;

namespace Velquar.Tests.Ble;

public sealed class ManufacturingKeyTests
{
    /// <summary>
    /// 128 hex digits make 64 bytes.
    /// </summary>
    private static readonly string OtherKey = new('a', 128);

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("aaaa", false)]
    [InlineData("not hex at all", false)]
    [InlineData("stored", true)]
    [InlineData("0xstored", true)]
    public void The_stored_key_replaces_the_built_in_one_only_when_it_is_64_bytes(string? stored, bool usesStored)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        Debug.ConsoleEnabled = false;
        // "stored" in the test data is a placeholder for the long key, so "0xstored" becomes a
        // prefixed key. "aaaa" is valid hex but just two bytes, so it is refused for its length.
        if (stored is not null) PlayerPrefs.SetString(ManufacturingKey.SettingKey, stored.Replace("stored", OtherKey));

        byte[] key = ManufacturingKey.Load();

        Assert.Equal(usesStored ? Utils.StringToByteArray(OtherKey) : ManufacturingKey.Default, key);
        Assert.Equal(ManufacturingKey.Length, key.Length);
        Assert.Equal(0x26, ManufacturingKey.Default[0]);
        Assert.Equal(0xf4, ManufacturingKey.Default[^1]);
    }
}
