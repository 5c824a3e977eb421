namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>The scan for the best element of a sequence under a criterion.</summary>
public static class SelectionUtilities
{
    public const string EmptySequenceMessage = "Sequence contains no elements";

    /// <summary>The criterion value of an item.</summary>
    public delegate TCriteria CriteriaCalculator<in TItem, out TCriteria>(TItem item);

    /// <summary>True when the current leader stays ahead of the contender.</summary>
    public delegate bool CriteriaComparer<in TCriteria>(TCriteria leaderByproduct, TCriteria contenderByproduct);

    /// <summary>The element that no later element displaces: a contender takes the lead whenever the comparer says the
    /// leader does not stay ahead, so with a strict comparison ties go to the later element. Each element's criterion
    /// is computed once.</summary>
    public static TItem SelectFittest<TItem, TCriteria>(
        this IEnumerable<TItem> source,
        CriteriaCalculator<TItem, TCriteria> criteriaCalculator,
        CriteriaComparer<TCriteria> criteriaComparer)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(criteriaCalculator);
        ArgumentNullException.ThrowIfNull(criteriaComparer);
        using IEnumerator<TItem> items = source.GetEnumerator();
        if (!items.MoveNext())
        {
            throw new InvalidOperationException(EmptySequenceMessage);
        }
        TItem leader = items.Current;
        TCriteria leaderCriteria = criteriaCalculator(leader);
        while (items.MoveNext())
        {
            TItem contender = items.Current;
            TCriteria contenderCriteria = criteriaCalculator(contender);
            if (!criteriaComparer(leaderCriteria, contenderCriteria))
            {
                leader = contender;
                leaderCriteria = contenderCriteria;
            }
        }
        return leader;
    }
}
