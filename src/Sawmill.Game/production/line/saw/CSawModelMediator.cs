using System.Numerics;
using Kelvane.Drovanel.Utils.Const;
using Kelvane.Modules.Utilities.Logger;
using Ostrel.Core;
using Sawmill.Engine;
using Sawmill.Engine.Tweening;

namespace Kelvane.Drovanel.Components.Saw;

/// <summary>Shows the blade model of the saw's level; the model's scale is the blade's size.</summary>
public sealed class CSawModelMediator : EntityComponent<CSawModelMediator>
{
    private SceneObject[] _sawModels = [];
    private Tween _tween;

    /// <summary>The local X scale of the selected model.</summary>
    public float Radius { get; private set; }

    public IReadOnlyList<SceneObject> SawModels => _sawModels;

    /// <summary>Set while the template is built: entry i is the model of saw level i + 1.</summary>
    public void SetModels(params SceneObject[] models) => _sawModels = models;

    public void SetCurrentModel(int level)
    {
        var count = _sawModels.Length;
        if (count == 0)
        {
            KvxLog.LogError("[CSawModelMediator]: the saw has no blade model");
            return;
        }
        foreach (var model in _sawModels) model.SetActive(false);
        var index = level >= 1 && level <= count ? level - 1 : count - 1;
        var selected = _sawModels[index];
        Radius = selected.Transform.LocalScale.X;
        if (index == 0 || index == count - 1)
        {
            selected.SetActive(true);
            return;
        }
        AnimationSaw(_sawModels[index - 1], selected);
    }

    // The previous blade swells to the new size, gives way to the new blade at its swollen size, which settles.
    private void AnimationSaw(SceneObject previous, SceneObject selected)
    {
        previous.SetActive(true);
        _tween.Kill();
        var scale = selected.Transform.LocalScale;
        var swollen = scale * SawConst.UPGRADE_SCALE_MULTIPLY;
        _tween = Tween.Sequence()
            .Append(previous.Transform.TweenScale(swollen, SawConst.UPGRADE_DURATION).SetEase(Ease.OutCirc))
            .AppendCallback(() =>
            {
                previous.SetActive(false);
                selected.Transform.LocalScale = swollen;
                selected.SetActive(true);
            })
            .Append(selected.Transform.TweenScale(scale, SawConst.UPGRADE_DURATION).SetEase(Ease.InCirc));
    }
}
