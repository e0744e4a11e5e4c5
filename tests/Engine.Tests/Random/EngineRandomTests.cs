/*
 * Checks that the static EngineRandom follows the same sequence as a RandomGenerator with the same
 * seed, and that Cosmetic draws leave that sequence alone. Each test seeds the shared state before
 * drawing.
 */
namespace Engine.Tests.Random;

public class EngineRandomTests
{
    [Fact]
    public void InitState_MakesTheSharedSequenceMatchAPrivateGeneratorWithThatSeed()
    {
        EngineRandom.InitState(777);
        var reference = new RandomGenerator(777);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(reference.Range(0, 1000), EngineRandom.Range(0, 1000));
            Assert.Equal(reference.Value, EngineRandom.Value);
        }
    }

    [Fact]
    public void CosmeticDraws_DoNotShiftTheSharedSequence()
    {
        EngineRandom.InitState(31);
        var expected = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 1 << 30)).ToArray();

        EngineRandom.InitState(31);
        var actual = new int[20];
        for (int i = 0; i < actual.Length; i++)
        {
            // If either draw used the shared state, the next Range would be shifted and differ
            // from expected.
            _ = EngineRandom.Cosmetic.ColorHSV();
            _ = EngineRandom.Cosmetic.InsideUnitSphere;
            actual[i] = EngineRandom.Range(0, 1 << 30);
        }
        Assert.Equal(expected, actual);
    }
}
