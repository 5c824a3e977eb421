namespace Dunmarrow.Engine;

/// <summary>What a grid scan does with each entry whose bounds meet the query box; false stops the scan of the cell.</summary>
internal interface IGridQuery
{
    bool Accept(ref GridEntry entry);

    /// <summary>True once the query wants no more entries: the scan visits no further cell.</summary>
    bool Done { get; }
}
