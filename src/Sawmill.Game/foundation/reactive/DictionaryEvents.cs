/*
 * Carries one dictionary change each: the key, with the value added, removed or swapped for
 * another.
 */
namespace Sawmill.Game.Foundation.Reactive;

public readonly record struct DictionaryAddEvent<TKey, TValue>(TKey Key, TValue Value);

public readonly record struct DictionaryRemoveEvent<TKey, TValue>(TKey Key, TValue Value);

public readonly record struct DictionaryReplaceEvent<TKey, TValue>(TKey Key, TValue OldValue, TValue NewValue);
