namespace Dunmarrow.Engine;

/// <summary>What a grid scan does with each entry whose bounds meet the query box; false stops the scan.</summary>
internal interface IGridQuery
{
    bool Accept(ref GridEntry entry);
}
