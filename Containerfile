# Wishreel for a cluster: `./wishreel image` publishes the app self-contained (the .NET runtime inside)
# into .image/ beside the content sources and builds this from there. Each pod or task runs
#   wishreel render --theme T --batch /list/guests.csv --out-dir /list/out --shard K/N
FROM debian:bookworm-slim

# What the app needs at run time (./wishreel's own list, given by `./wishreel image`: ffmpeg, the faces
# the themes and the interface draw with, fluidsynth and its soundfont, the X11/GL libraries), and a
# virtual display for the hidden window.
ARG PACKAGES
RUN test -n "$PACKAGES" || { echo "build it with ./wishreel image, which names the packages" >&2; exit 1; } \
 && apt-get update \
 && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends \
      $PACKAGES libgl1-mesa-dri libicu72 xvfb xauth ca-certificates \
 && rm -rf /var/lib/apt/lists/*

COPY app /opt/wishreel/app
COPY content /opt/wishreel/content
COPY wishreel /usr/local/bin/wishreel

# The app's data folder (built content, preferences) on a volume when the pods share one.
ENV XDG_DATA_HOME=/var/lib/wishreel DOTNET_CLI_TELEMETRY_OPTOUT=1
RUN mkdir -p /var/lib/wishreel && useradd --system --home /var/lib/wishreel wishreel && chown wishreel /var/lib/wishreel
USER wishreel
WORKDIR /var/lib/wishreel
ENTRYPOINT ["wishreel"]
CMD ["--help"]
