// The bundled member site and in-store server, run alone.
return 0;
