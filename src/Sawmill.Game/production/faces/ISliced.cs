using R3;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Utils.Interfaces;

/// <summary>One log on the table.</summary>
public interface ISliced : ILevel, IPosition, IMove, IGameObject
{
    /// <summary>The saw starts cutting this log.</summary>
    ReactiveCommand<ISaw> Cut { get; }

    /// <summary>The log may be cut now.</summary>
    bool IsCanSlice { get; }

    /// <summary>The log is being merged away.</summary>
    bool IsMerged { get; set; }

    Rigidbody Rigidbody { get; }

    void SetCanSlice(bool value);

    /// <summary>Makes the log cuttable again; a log keeps one, so the push at every sweep end allocates nothing.</summary>
    Action AllowSlice => () => SetCanSlice(true);
}
