using System.Globalization;

namespace Tumbleton.Autoplay;

/// <summary>The outcome of one run.</summary>
public sealed record RunResult(int Song, string Outcome, int Score, int Coins, int Deaths, int Frames)
{
    /// <summary>One JSON line: {"song":N,"result":"victory","score":S,"coins":C,"deaths":D,"frames":F}.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"song\":{Song},\"result\":\"{Outcome}\",\"score\":{Score},\"coins\":{Coins},\"deaths\":{Deaths},\"frames\":{Frames}}}");
}
