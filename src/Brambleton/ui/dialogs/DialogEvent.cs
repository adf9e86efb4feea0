/*
 * Signature of Dialog's static events, handing over the dialog that changed state.
 */
namespace Tolmar.Core.UI;

public delegate void DialogEvent(Dialog d);
