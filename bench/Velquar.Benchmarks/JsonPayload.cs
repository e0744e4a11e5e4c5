/*
 * Selects which JsonTexts text JsonObjectModelBenchmarks uses, one run per value.
 */
namespace Velquar.Benchmarks;

public enum JsonPayload
{
    PeerMessage,
    LanguageFile,
}
