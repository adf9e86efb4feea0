using Brambleton.Engine;

namespace Tolmar.Modules.PopupModule;

/// <summary>One layer of popups and the blocker behind them.</summary>
public class PopupLayer : Behaviour
{
    public GameObject? Blocker;
}
