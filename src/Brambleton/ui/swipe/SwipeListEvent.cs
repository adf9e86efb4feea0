/*
 * Passes handlers the list itself, so one handler can serve several lists.
 */
namespace Tolmar.Core.UI;

public delegate void SwipeListEvent(EndlessSwipeList list);
