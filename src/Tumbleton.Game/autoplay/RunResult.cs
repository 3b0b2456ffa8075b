using System.Globalization;

namespace Tumbleton.Autoplay;

/// <summary>The outcome of one run, with the map it was played on and the character that played it.</summary>
public sealed record RunResult(int Song, string Outcome, int Score, int Coins, int Deaths, int Frames, string Map = "city", string Character = "")
{
    /// <summary>One JSON line: {"song":N,"result":"victory","score":S,"coins":C,"deaths":D,"frames":F,"map":"city","character":"BLOB"}.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"song\":{Song},\"result\":\"{Outcome}\",\"score\":{Score},\"coins\":{Coins},\"deaths\":{Deaths},\"frames\":{Frames},\"map\":\"{Map}\",\"character\":\"{Character}\"}}");
}
