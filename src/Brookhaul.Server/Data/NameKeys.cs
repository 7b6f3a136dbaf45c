using Brookhaul.Server.Http;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// Brings the stored name keys to the folded form once, when the migration that marks it is applied.
/// Keys made before were only trimmed and upper-cased, so a full-width or ligature spelling could be taken
/// beside the plain one. Where two taken names now fold alike, the older account gets the folded key and
/// the other keeps its earlier one, so both still sign in; no name is taken from anyone.
/// </summary>
public static class NameKeys
{
    /// <summary>The name of the (otherwise empty) migration before which the keys are folded.</summary>
    public const string MigrationName = "FoldNameKeys";

    /// <summary>Folds every key that is not folded yet. Safe to run again: a folded key stays as it is.</summary>
    public static async Task<int> FoldAsync(BrookhaulDb db, CancellationToken ct)
    {
        var named = await db.Accounts.AsNoTracking().Where(a => a.Name != null)
            .OrderBy(a => a.Created).ThenBy(a => a.Id)
            .Select(a => new { a.Id, Name = a.Name!, a.NameKey })
            .ToListAsync(ct);
        var taken = new HashSet<string>(named.Where(a => a.NameKey != null).Select(a => a.NameKey!), StringComparer.Ordinal);
        int changed = 0;
        foreach (var a in named)
        {
            var folded = Texts.NameKey(a.Name);
            if (folded == a.NameKey || taken.Contains(folded)) continue;
            try
            {
                await db.Accounts.Where(x => x.Id == a.Id).ExecuteUpdateAsync(u => u.SetProperty(x => x.NameKey, folded), ct);
            }
            catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e))
            {
                continue; // taken meanwhile; the earlier key still serves
            }
            if (a.NameKey != null) taken.Remove(a.NameKey);
            taken.Add(folded);
            changed++;
        }
        return changed;
    }
}
