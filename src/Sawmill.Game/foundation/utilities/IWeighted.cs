namespace Kelvane.Modules.Utilities;

/// <summary>Something chosen by weight (see <c>WeightExtension.GetRandomWeight</c>).</summary>
public interface IWeighted
{
    int Weight { get; }
}
