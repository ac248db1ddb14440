using QMPopup;

namespace Vornish.Game.Town;

/// <summary>The inventory panel, as the shop's popups below the town redraw it and open a bought row on it.</summary>
public partial class GameMain : IInventoryPanel;
