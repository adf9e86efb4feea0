/*
 * Signature of the notice's Activated and Closed events, without arguments.
 */
namespace Tolmar.Brambleton.Progression;

public delegate void TolmarVideoAdEvent();
