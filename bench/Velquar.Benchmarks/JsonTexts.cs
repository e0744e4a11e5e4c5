/*
 * Builds two JSON texts by plain string appending, without a JSON library, so neither of the
 * compared parsers shapes its own input. The output depends only on the arguments and constants,
 * so repeated runs parse identical text.
 */
using System.Globalization;
using System.Text;

namespace Velquar.Benchmarks;

/// <summary>Realistic JSON texts, generated so that no data files are needed.</summary>
public static class JsonTexts
{
    /// <summary>
    /// The C# escapes become raw accented letters in the text. Phrases are appended unescaped, so
    /// they must hold no quotes or backslashes.
    /// </summary>
    private static readonly string[] Phrases =
    [
        "\u00bfListo para correr?",
        "\u00a1Vuelta r\u00e1pida!",
        "El coche naranja entr\u00f3 en el foso",
        "Bater\u00eda baja: c\u00e1rgala en la estaci\u00f3n",
        "Pulsa para continuar",
        "\u00a1Ataque el\u00e9ctrico recibido! Repara el motor",
        "Conexi\u00f3n perdida con la pista",
        "Configuraci\u00f3n de la carrera",
    ];

    /// <summary>A peer-message payload: race settings and a track state with two player records.</summary>
    public static string PeerMessage()
    {
        var sb = new StringBuilder();
        sb.Append("{\"Settings\":{\"AIDifficulty\":1,\"HostColor\":1,\"IsSinglePlayer\":true,\"LapCount\":10,\"TrackColorId\":2},");
        sb.Append("\"TrackState\":{");
        AppendPlayer(sb, "OrangeInfo", 3, 12345.678, 812.5);
        sb.Append(',');
        AppendPlayer(sb, "BlueInfo", 2, 13010.25, 790.75);
        sb.Append(",\"Id\":123456},\"Name\":\"Jugador Naranja\",\"Id\":123456}");
        return sb.ToString();
    }

    /// <summary>A language file: a "language-code" key and about 500 key/text pairs, written by hand (raw accents).</summary>
    public static string LanguageFile(int keys = 500)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"language-code\": \"es-MX\",\n");
        for (int i = 0; i < keys; i++)
        {
            // The number keeps every key distinct, while the prefix and phrase repeat. For i = 10:
            // 10 % 3 = 1 gives "settings-0010", 10 % 8 = 2 picks the third phrase, and 10 % 5 = 0
            // adds " (10)".
            sb.Append("  \"").Append(i % 3 == 0 ? "race-end-" : i % 3 == 1 ? "settings-" : "banner-")
              .Append(i.ToString("D4", CultureInfo.InvariantCulture)).Append("\": \"")
              .Append(Phrases[i % Phrases.Length]);
            if (i % 5 == 0)
                sb.Append(" (").Append(i.ToString(CultureInfo.InvariantCulture)).Append(')');
            // JSON allows no trailing comma, so the last pair omits it; the header line ends in
            // one, so keys must be at least 1.
            sb.Append(i == keys - 1 ? "\"\n" : "\",\n");
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void AppendPlayer(StringBuilder sb, string name, int laps, double lapTime, double voltage)
    {
        // Writes one member without a separator; the caller adds the commas. Invariant formatting
        // keeps 812.5 from becoming "812,5", which would break the JSON.
        sb.Append('"').Append(name).Append("\":{\"SwitchStatus\":17,\"IsInPit\":false,\"IsPitDown\":true,\"IsLapSensorPressed\":false,")
          .Append("\"DidPassLap\":true,\"Error\":0,\"LapCount\":").Append(laps)
          .Append(",\"LapTime\":").Append(lapTime.ToString(CultureInfo.InvariantCulture))
          .Append(",\"VoltageLevel\":").Append(voltage.ToString(CultureInfo.InvariantCulture)).Append('}');
    }
}
