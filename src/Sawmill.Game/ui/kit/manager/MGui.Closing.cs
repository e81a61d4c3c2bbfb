using Kelvane.Modules.Utilities.Logger;
using Sawmill.Engine;

namespace Kelvane.Gui;

public sealed partial class MGui
{
    /// <summary>
    /// Takes the screen off the stack at once; it returns to the pool when its close animation ends (at once
    /// without animation), and only then do the screens below come back and the stack events follow.
    /// </summary>
    public void Close(GuiControllerBase? controller, bool animate = true)
    {
        if (controller == null) return;
        KvxLog.Log($"Close GUI: {controller.GetType().Name}");
        var index = _guiStack.FindIndex(e => e.Controller == controller);
        if (index < 0)
        {
            KvxLog.LogWarning(string.Format("Cannot close screen {0}. It's not in the GUI stack", controller.GetType().FullName));
            return;
        }
        var entry = _guiStack[index];
        _guiStack.RemoveAt(index);

        if (animate)
        {
            controller.OnClose = () =>
            {
                Despawn(controller);
                AfterClose(entry);
            };
            controller.AnimateClose();
        }
        else
        {
            Despawn(controller);
            AfterClose(entry);
        }
    }

    public void Close<T>() where T : class
    {
        foreach (var entry in _guiStack.ToArray())
            if (entry.Controller is T) Close(entry.Controller, animate: true);
    }

    /// <summary>Closes everything with animation; no events, and the blocker goes at once.</summary>
    public void CloseAll()
    {
        DespawnModal();
        var closing = _guiStack.ToArray();
        _guiStack.Clear();
        foreach (var entry in closing) CloseQuietly(entry.Controller);
    }

    /// <summary>Closes the screens the predicate selects; no events, and the blocker goes even when dialogs stay.</summary>
    public void CloseAll(Func<GuiControllerBase, bool> predicate)
    {
        DespawnModal();
        foreach (var entry in _guiStack.ToArray())
        {
            if (!predicate(entry.Controller)) continue;
            _guiStack.Remove(entry);
            CloseQuietly(entry.Controller);
        }
    }

    public void ImmediatelyCloseAllExcept(IReadOnlyCollection<Type>? types)
    {
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController controller) controller.DisableAnimation();
        CloseAllExcept(types);
    }

    /// <summary>Closes every screen whose exact class is not listed; listing <see cref="Modal"/> keeps the blocker.</summary>
    public void CloseAllExcept(IReadOnlyCollection<Type>? types)
    {
        types ??= [];
        if (!types.Contains(typeof(Modal))) DespawnModal();
        foreach (var entry in _guiStack.ToArray())
        {
            var screen = entry.Controller;
            if (types.Contains(screen.GetType())) continue;
            CloseQuietly(screen);
            _guiStack.Remove(entry);
            OnGuiStackChanged?.Invoke(screen, false);
        }
        TopChanged?.Invoke(GetStackLast());
    }

    public void CloseAllDialogs()
    {
        foreach (var entry in _guiStack.ToArray())
            if (entry.IsDialog) Close(entry.Controller, animate: true);
    }

    private void CloseQuietly(GuiControllerBase screen)
    {
        screen.OnClose = () => Despawn(screen);
        screen.AnimateClose();
    }

    private void AfterClose(DisplayVO closed)
    {
        if (closed.IsDialog) ReShow(LastEntry(dialogs: true));
        TopChanged?.Invoke(GetStackLast());
        if (closed.IsDialog)
        {
            if (LastEntry(dialogs: true) == null)
            {
                DespawnModal();
                ReShow(LastEntry(dialogs: false));
            }
            else
            {
                UpdateModal();
            }
        }
        OnGuiStackChanged?.Invoke(closed.Controller, false);
    }

    private static void ReShow(DisplayVO? entry)
    {
        if (entry is not { Controller.IsHidden: true }) return;
        entry.Controller.Hide(false);
        entry.Controller.AnimateOpen();
    }

    /// <summary>The last dialog entry, or with <paramref name="dialogs"/> false the last full-screen entry.</summary>
    private DisplayVO? LastEntry(bool dialogs)
    {
        for (var i = _guiStack.Count - 1; i >= 0; i--)
        {
            var entry = _guiStack[i];
            if (dialogs ? entry.IsDialog : entry.DisplayMode == DisplayMode.Screen) return entry;
        }
        return null;
    }

    /// <summary>Back to the pool, or only deactivated when the screen stays when closed.</summary>
    private void Despawn(GuiControllerBase screen)
    {
        screen.Dispose();
        // A dialog closed while hidden would otherwise come back from the pool with its canvas off.
        if (screen.IsHidden) screen.Hide(false);
        if (!screen.SceneObject.IsAlive) return;
        if (screen.DontDestroyWhenClose)
        {
            screen.SceneObject.SetActive(false);
            _keptScreens[screen.GetType()] = screen;
            return;
        }
        screen.Transform.SetParent(_guiPool!.Root.Transform, worldPositionStays: false);
        _guiPool.Despawn(screen.SceneObject);
    }

    private void DespawnModal()
    {
        if (_modal == null) return;
        if (_modal.IsAlive)
        {
            _modal.Transform.SetParent(_guiPool!.Root.Transform, worldPositionStays: false);
            _guiPool.Despawn(_modal);
        }
        _modal = null;
    }
}
