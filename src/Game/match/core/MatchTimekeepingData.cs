namespace DerirIvav;

/// <summary>Period lengths and real-time durations handed to the match clock; its fields arrive with the clock.</summary>
public class MatchTimekeepingData
{
}
