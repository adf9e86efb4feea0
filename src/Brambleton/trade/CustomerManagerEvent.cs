/*
 * Gives event handlers a signature with no arguments and no result.
 */
namespace Tolmar.Brambleton.Trade;

public delegate void CustomerManagerEvent();
