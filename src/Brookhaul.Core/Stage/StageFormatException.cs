using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>A stage document that cannot be used, naming the file and what is wrong with it.</summary>
public sealed class StageFormatException : Exception
{
    public string FileName { get; }
    public string Problem { get; }

    public StageFormatException(string fileName, string problem, Exception? inner = null)
        : base($"{fileName}: {problem}", inner)
    {
        FileName = fileName;
        Problem = problem;
    }
}
