using System.Globalization;
using System.Text;
using Velthornix.Game.Backend;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The slot lines of the legacy slot texts (the window set's slot panel and the older ship panel's detail text): a
/// section's upper-cased title, then per slot its upper-cased "slot" header with the number from 1 and a line that
/// says what the slot holds, "empty" for a placeholder, nothing for a module of a known kind and "unknown" for any
/// other. What counts as a placeholder or a known kind, and whether headers are written, is each caller's.
/// </summary>
public static class LegacySlotLines
{
    /// <summary>One caller's rules for a section.</summary>
    /// <param name="KnownTypes">Module type names that add no line.</param>
    /// <param name="EitherPlaceholder">Whether either placeholder name reads "empty" (else only the section's own kind).</param>
    /// <param name="MissingIsEmpty">Whether a slot past the array or without an id reads "empty" (else it is looked up like any id, and the catalogue's empty record reads "unknown").</param>
    /// <param name="SlotHeaders">Whether each slot gets its header line.</param>
    /// <param name="AllEmpty">Whether every slot reads "empty", whatever it holds (a catalogue ship, not a shipset).</param>
    public readonly record struct Rules(string[] KnownTypes, bool EitherPlaceholder, bool MissingIsEmpty, bool SlotHeaders = true, bool AllEmpty = false);

    /// <summary>
    /// Appends the section <paramref name="titleTerm"/> of <paramref name="count"/> slots, which hold
    /// <paramref name="ids"/> (weapon slots when <paramref name="weapons"/>, else subsystem slots), by <paramref name="rules"/>.
    /// </summary>
    public static void AppendSection(StringBuilder text, string titleTerm, string[]? ids, int count, bool weapons, Rules rules)
    {
        ArgumentNullException.ThrowIfNull(text);
        var culture = CultureInfo.CurrentCulture;
        text.Append(LegacyText.T(titleTerm).ToUpper(culture)).Append('\n');
        string slot = LegacyText.T("slot").ToUpper(culture);
        for (int i = 0; i < count; i++)
        {
            if (rules.SlotHeaders)
            {
                text.Append(string.Format(culture, "{0} {1}", slot, i + 1)).Append('\n');
            }
            string? id = ids is not null && i < ids.Length ? ids[i] : null;
            if (Content(id, weapons, rules) is { } line)
            {
                text.Append(line).Append('\n');
            }
        }
    }

    private static string? Content(string? moduleId, bool weapons, Rules rules)
    {
        if (rules.AllEmpty || (rules.MissingIsEmpty && string.IsNullOrEmpty(moduleId)))
        {
            return LegacyText.T("empty");
        }
        var module = BackendManager.GetModule(moduleId);
        bool placeholder = rules.EitherPlaceholder
            ? Placeholders.IsEmptyModule(module)
            : module.name == (weapons ? Placeholders.EmptyWeapon : Placeholders.EmptySubsystem);
        if (placeholder)
        {
            return LegacyText.T("empty");
        }
        // A module the catalogue lacks has no name and no type: "unknown".
        string? type = string.IsNullOrEmpty(module.name) ? null : ResourceBuildManager.ModuleTypeName(module);
        return type is not null && rules.KnownTypes.Contains(type, StringComparer.Ordinal) ? null : LegacyText.T("unknown");
    }
}
