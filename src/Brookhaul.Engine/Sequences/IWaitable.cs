namespace Brookhaul.Engine.Sequences;

/// <summary>Something a sequence can wait on: it resumes on the first frame that finds it done.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
