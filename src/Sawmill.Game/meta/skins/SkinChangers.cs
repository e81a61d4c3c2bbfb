using Kelvane.Drovanel.Utils.Enums;
using Ostrel.Core;
using Sawmill.Engine;

namespace Kelvane.Drovanel.Skins;

/// <summary>An object that wears one skin model at a time and swaps it for the selected one.</summary>
public abstract class SkinChangerBase : EntityComponent<SkinChangerBase>
{
    /// <summary>The element the worn model belongs to; the model placed in the scene wears <see cref="SkinElementType.None"/>.</summary>
    public SkinElementType CurrentSkinElementType { get; private set; } = SkinElementType.None;

    public abstract SkinType SkinType { get; }

    public virtual void SwipeSkin(ISkin<SkinBase> nextSkin, SkinElementType nextSkinElementType) => CurrentSkinElementType = nextSkinElementType;
}

/// <summary>A skin changer whose worn model is a <typeparamref name="T"/>.</summary>
public abstract class SkinChanger<T> : SkinChangerBase where T : SkinBase, ISkin<T>
{
    public ISkin<T>? CurrentSkin { get; private set; }

    protected override void OnComponentCreation()
    {
        base.OnComponentCreation();
        CurrentSkin = GetComponentInChildren<T>(includeInactive: true);
    }

    public override void SwipeSkin(ISkin<SkinBase> nextSkin, SkinElementType nextSkinElementType)
    {
        base.SwipeSkin(nextSkin, nextSkinElementType);
        if (CurrentSkin != null) SceneObject.Destroy(CurrentSkin.SceneObject);
        CurrentSkin = nextSkin.GetSkin().GetCurrentSkin<T>();
    }
}

/// <summary>On the truck's moving body: the truck's look rides with it.</summary>
public sealed class CSkinTruck : SkinChanger<SkinTruck>
{
    public override SkinType SkinType => SkinType.Truck;
}

/// <summary>On the cutting table.</summary>
public sealed class CSkinTable : SkinChanger<SkinTable>
{
    public override SkinType SkinType => SkinType.Table;
}

/// <summary>On the object that holds the ground, the road and the props.</summary>
public sealed class CSkinEnvironment : SkinChanger<SkinEnvironment>
{
    public override SkinType SkinType => SkinType.Environment;
}
