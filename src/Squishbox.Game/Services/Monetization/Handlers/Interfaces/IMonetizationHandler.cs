namespace Services.Monetization.Handlers.Interfaces;

/// <summary>Marks a monetization hook; a handler also implements one or both hook interfaces.</summary>
public interface IMonetizationHandler;
