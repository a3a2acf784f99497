namespace SirenCity.Game.Content.City;

/// <summary>An intersection of the road grid: column I (along x) and row J (along z), each 0 .. Lines − 1.</summary>
public readonly record struct GridNode(int I, int J)
{
    public bool IsInside => I >= 0 && J >= 0 && I < CityLayout.Lines && J < CityLayout.Lines;

    /// <summary>Grid steps between two intersections, along the roads.</summary>
    public int StepsTo(GridNode other) => Math.Abs(I - other.I) + Math.Abs(J - other.J);

    public override string ToString() => $"({I},{J})";
}
