/*
 * Names two scene load modes; Single is the default value, 0.
 */
namespace Brambleton.Engine;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
