namespace Brookhaul.Game.Play;

/// <summary>What the truck says over its bed: at a clear, one line of its perfect-clear list.</summary>
internal static class TruckBubbleSpeech
{
    public static readonly string[] clearSpeechList = { "Delivered!", "All done!" };

    public static readonly string[] perfectClearSpeechList =
    {
        "Every house is full!", "Right on the road!", "Fresh water for all!", "Smooth driving!", "That's the way!", "Spot on!",
    };

    /// <summary>The line for a clear of <paramref name="stage"/>: the same stage always gets the same line.</summary>
    public static string PopBubble(string stage)
    {
        uint h = 2166136261;
        foreach (char c in stage) h = (h ^ c) * 16777619;
        return perfectClearSpeechList[h % (uint)perfectClearSpeechList.Length];
    }
}
