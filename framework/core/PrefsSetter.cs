namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
public delegate void PrefsSetter<T>(string key, T value);
