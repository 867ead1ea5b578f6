namespace Vellora.Host.Tests.Support;

public enum Mood { Calm, Angry }
