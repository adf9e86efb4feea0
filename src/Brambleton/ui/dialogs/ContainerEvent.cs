/*
 * Handlers get the container that changed, not the item added or removed.
 */
namespace Tolmar.Core.UI;

public delegate void ContainerEvent<T>(Container<T> container)
    where T : class;
