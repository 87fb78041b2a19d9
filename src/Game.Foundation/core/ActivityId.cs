/// <summary>The activity type numbers the game server uses.</summary>
public enum ActivityId
{
    Null = 0,
    Halloween = 2,
    Accumulation = 3,
    Theme = 4,
    DailyChallenge = 5,
    Trade = 7,
    Ball = 9,
    PaidCutScene_1 = 10,
    TraffickingSell = 11,
}
