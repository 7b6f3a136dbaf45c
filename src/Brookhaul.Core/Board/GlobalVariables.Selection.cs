/// <summary>
/// The stage the lobby selected. The progress record declares the same two values; once it is in, this file goes.
/// </summary>
public static partial class GlobalVariables
{
    public static string SelectedChapterName = "";
    public static int StageIndex = -1;
}
