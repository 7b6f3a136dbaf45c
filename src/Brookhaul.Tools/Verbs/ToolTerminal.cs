using Spectre.Console;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// The console a person watches: long runs show their progress and tables are drawn as tables. Absent when
/// standard output goes to a file or a pipe, where the verbs print the plain lines that scripts and tests read.
/// </summary>
internal sealed class ToolTerminal(IAnsiConsole console)
{

    /// <summary>The terminal of this process, or none when standard output is not one.</summary>
    public static ToolTerminal? OfProcess() =>
        System.Console.IsOutputRedirected ? null : new ToolTerminal(AnsiConsole.Console);

    /// <summary>Runs work that reports each of <paramref name="total"/> steps done, with a progress bar.</summary>
    public T Progress<T>(string title, int total, Func<Action, T> work) =>
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask(Markup.Escape(title), maxValue: Math.Max(1, total));
                var gate = new object();
                return work(() =>
                {
                    lock (gate) task.Increment(1);
                });
            });

    /// <summary>Runs work with a spinner and the given text while it lasts.</summary>
    public T Busy<T>(string text, Func<T> work) => console.Status().Start(Markup.Escape(text), _ => work());

    /// <summary>A table of plain cells under a title.</summary>
    public void Table(string? title, IReadOnlyList<string> columns, IEnumerable<IReadOnlyList<string>> rows)
    {
        var table = new Table().Border(TableBorder.Rounded);
        if (title != null) table.Title(Markup.Escape(title));
        foreach (var c in columns) table.AddColumn(Markup.Escape(c));
        foreach (var row in rows)
        {
            var cells = new string[columns.Count];
            for (int i = 0; i < cells.Length; i++) cells[i] = Markup.Escape(i < row.Count ? row[i] : "");
            table.AddRow(cells);
        }
        console.Write(table);
    }

    /// <summary>
    /// Cuts fixed-width lines into cells at the columns of their header: each header word starts a column.
    /// </summary>
    public static (List<string> Columns, List<List<string>> Rows) Columns(string header, IEnumerable<string> lines)
    {
        var starts = new List<int>();
        for (int i = 0; i < header.Length; i++)
            if (header[i] != ' ' && (i == 0 || header[i - 1] == ' ')) starts.Add(i);
        List<string> Cut(string line)
        {
            var cells = new List<string>(starts.Count);
            for (int k = 0; k < starts.Count; k++)
            {
                int from = Math.Min(starts[k], line.Length);
                int to = k + 1 < starts.Count ? Math.Min(starts[k + 1], line.Length) : line.Length;
                cells.Add(line[from..to].Trim());
            }
            return cells;
        }
        var rows = new List<List<string>>();
        foreach (var line in lines) rows.Add(Cut(line));
        return (Cut(header), rows);
    }
}
