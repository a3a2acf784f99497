namespace SirenCity.Game.Results;

/// <summary>The best won run of a level: its time from START to completion, what it left and earned, and when.</summary>
public sealed record LevelResult(float BestTime, float TimeLeft, int Catches, int CoinsPaid, DateTime Date, int Stars);
