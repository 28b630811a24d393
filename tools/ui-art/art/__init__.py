"""Drawing code for the interface sprites; each module returns its sprites from sprites()."""
