namespace Dunmarrow.Talvane.Common.PrefsUtils;

/// <summary>Reads the value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is absent.</summary>
public delegate T PrefsGetter<T>(string key, T defaultValue);
