namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>A generated level as the ordering sees it: where the plan put it, its idea and its measured difficulty.</summary>
sealed record Placed(int number, string idea, bool bonus, double difficulty);

/// <summary>
/// Gives the generated levels their final numbers so that the difficulty rises: each idea keeps the
/// place where the plan first brought it, and there its easiest level comes (the dip of a new idea);
/// every other place takes the easiest level left among the ideas already brought in. Bonus levels and
/// the teaching levels stay where they are.
/// </summary>
static class Ordering
{
    /// <summary>For every level given, the number it moves to.</summary>
    public static Dictionary<int, int> NewNumbers(IReadOnlyList<Placed> levels)
    {
        var numbers = levels.Where(l => l.bonus).ToDictionary(l => l.number, l => l.number);
        var movable = levels.Where(l => !l.bonus).ToList();
        var firstPlace = movable.GroupBy(l => l.idea).ToDictionary(g => g.Key, g => g.Min(l => l.number));
        var left = movable.OrderBy(l => l.difficulty).ThenBy(l => l.number).ToList();
        foreach (int place in movable.Select(l => l.number).Order())
        {
            var fresh = firstPlace.FirstOrDefault(kv => kv.Value == place).Key;
            // a feasible level always exists: the one the plan put here was brought in by now
            var pick = left.First(l => fresh != null ? l.idea == fresh : firstPlace[l.idea] <= place);
            numbers[pick.number] = place;
            left.Remove(pick);
        }
        return numbers;
    }
}
